using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Tweens;
using HouseEscape.Game.Level;

namespace HouseEscape.Game.Interaction;

/// <summary>A door that swings open and shut; the main door also finishes its story task once.</summary>
public sealed class Door : Component, IInteractable
{
    /// <summary>Index of the task after which the main door may close the story.</summary>
    private const int MainDoorTaskIndex = 5;

    public bool isOpen;

    public bool locked;

    public float openRotationAngle = 90f;

    public float closeRotationAngle;

    /// <summary>Duration of a swing in seconds.</summary>
    public float openSpeed = 0.7f;

    public Transform? doorTransform;

    public NotificationManager? notificationManager;

    public readonly string levelDoor = "LevelDoor";

    private Tween? swing;

    protected override void OnFirstFrame()
    {
        doorTransform = Transform;
        notificationManager = LevelLinks.Manager?.notificationManager;
    }

    public string GetInteractText()
    {
        if (locked)
        {
            return "Door Locked";
        }

        return isOpen ? "Close Door" : "Open Door";
    }

    public void Interact()
    {
        if (CanCompleteMainDoorTask())
        {
            World.Preferences.SetInt(levelDoor, 1);
            var taskManager = LevelLinks.Tasks;
            taskManager?.TaskCompleted();
            taskManager?.ShowConversation();
        }
        else
        {
            Log.Info("ander nai aa raha....");
        }

        if (!locked)
        {
            if (isOpen)
            {
                CloseDoor();
            }
            else
            {
                OpenDoor();
            }
        }
        else if (notificationManager is not null && Alive(notificationManager))
        {
            notificationManager.ShowNotification("Door is locked", 2f);
        }
    }

    public void OpenDoor()
    {
        LevelLinks.Play("DoorOpen");
        isOpen = true;
        SwingTo(openRotationAngle);
    }

    public void CloseDoor()
    {
        LevelLinks.Play("DoorClose");
        isOpen = false;
        SwingTo(closeRotationAngle);
    }

    /// <summary>Puts the door at the shut orientation at once, stopping any swing; <see cref="isOpen"/> is left alone.</summary>
    public void SnapShut()
    {
        StopSwing();
        (doorTransform ?? Transform).EulerAngles = new Vector3(-90f, 0f, 0f);
    }

    private void SwingTo(float angle)
    {
        // A press mid-swing turns the door from where it is instead of two tweens fighting.
        StopSwing();
        swing = (doorTransform ?? Transform)
            .TweenRotation(new Vector3(-90f, 0f, angle), openSpeed)
            .SetEase(Ease.InOutQuad);
    }

    private void StopSwing()
    {
        if (swing is { IsActive: true, IsComplete: false })
        {
            swing.Kill();
        }

        swing = null;
    }

    private bool CanCompleteMainDoorTask()
    {
        // A locked main door finishes nothing: tried before the key is taken it would close the key's
        // task, hide the key with it and leave the door locked for good.
        if (locked || World.Preferences.HasKey(levelDoor))
        {
            return false;
        }

        var manager = LevelLinks.Manager;
        var taskManager = manager?.taskManager;
        if (taskManager is null || !Alive(taskManager))
        {
            return false;
        }

        var tasks = taskManager.tasks;
        var flagged = tasks.Count > MainDoorTaskIndex && tasks[MainDoorTaskIndex] is { } task && task.TaskCompleted;

        // The in-memory flag starts false on every load; a game resumed past that task counts it as done.
        var resumedPast = World.Preferences.GetInt(TaskManager.CurrentTaskIndexKey, 0) > MainDoorTaskIndex;
        if (!flagged && !resumedPast)
        {
            return false;
        }

        var aimed = manager!.interactionSystem?.currentInteractableObject;
        return aimed is not null && aimed.CompareTag("MainDoor");
    }
}
