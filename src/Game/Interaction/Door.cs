using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Tweens;
using HouseEscape.Game.Level;

namespace HouseEscape.Game.Interaction;

/// <summary>A door that swings open and shut; the main door also finishes its story task once.</summary>
public sealed class Door : Component, IInteractable
{
    public const string LevelDoorKey = "LevelDoor";

    // Room kept between a swinging panel and the player beyond their radius: the swing turns the
    // panel after this check each frame, by up to about 9 cm at the free end of a 1.2 m door.
    private const float SwingClearance = 0.12f;

    // Pushed and still closer than this beyond their radius: the player is pinned, the door stops.
    private const float PinnedClearance = 0.1f;

    public bool isOpen;

    public bool locked;

    public float openRotationAngle = 90f;

    public float closeRotationAngle;

    /// <summary>Duration of a swing in seconds.</summary>
    public float openSpeed = 0.7f;

    public Transform? doorTransform;

    public NotificationManager? notificationManager;

    public readonly string levelDoor = LevelDoorKey;

    private Tween? swing;
    private Quaternion lastClearRotation;

    protected override void OnFirstFrame()
    {
        doorTransform = Transform;
        notificationManager = LevelLinks.Manager(World)?.notificationManager;
        lastClearRotation = Transform.Rotation;
    }

    protected override void OnFrame()
    {
        // A swinging door never passes through the player (nor puts the camera inside its panel):
        // it pushes them aside, and stops where it is when they are pinned against something.
        if (swing is not { IsActive: true, IsComplete: false })
        {
            lastClearRotation = Transform.Rotation;
            return;
        }

        var mover = LevelLinks.Manager(World)?.player?.GetComponent<CharacterMover>();
        var panel = GetComponent<BoxCollider>();
        if (mover is null || panel is null || !Alive(mover))
        {
            return;
        }

        var box = panel.WorldBox;
        var gap = Gap(box, mover, out var away);
        var wanted = mover.Radius + SwingClearance;
        if (gap < wanted)
        {
            mover.Move(away * (wanted - gap));
            gap = Gap(box, mover, out _);
        }

        if (gap < mover.Radius + PinnedClearance)
        {
            StopSwing();
            Transform.Rotation = lastClearRotation;
            return;
        }

        lastClearRotation = Transform.Rotation;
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
            var taskManager = LevelLinks.Tasks(World);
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
        LevelLinks.Play(World, "DoorOpen");
        isOpen = true;
        SwingTo(openRotationAngle);
    }

    public void CloseDoor()
    {
        LevelLinks.Play(World, "DoorClose");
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

    /// <summary>Horizontal distance from the player's upright axis to the panel, and the way out from it.</summary>
    private static float Gap(in OrientedBox box, CharacterMover mover, out Vector3 away)
    {
        var foot = mover.Transform.Position;
        var p = foot with { Y = Math.Clamp(box.Center.Y, foot.Y + mover.Radius, foot.Y + mover.Height - mover.Radius) };
        var offset = p - box.ClosestPoint(p);
        offset.Y = 0f;
        var gap = offset.Length();
        if (gap > 1e-4f)
        {
            away = offset / gap;
            return gap;
        }

        // The axis is inside the panel: out through the nearer face.
        var normal = box.AxisY with { Y = 0f };
        normal = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitX;
        away = Vector3.Dot(p - box.Center, normal) >= 0f ? normal : -normal;
        return 0f;
    }

    private bool CanCompleteMainDoorTask()
    {
        if (World.Preferences.HasKey(levelDoor))
        {
            return false;
        }

        var manager = LevelLinks.Manager(World);
        var taskManager = manager?.taskManager;

        // Once the ending has been reached the story is over: a completion then would store an
        // index past the last task (and "LevelDoor" in a store the ending has just cleared).
        if (taskManager is null || !Alive(taskManager) || taskManager.StoryEnded)
        {
            return false;
        }

        var tasks = taskManager.tasks;
        var flagged = tasks.Count > StoryTasks.Radio && tasks[StoryTasks.Radio] is { } task && task.TaskCompleted;

        // The in-memory flag starts false on every load: a game resumed at the main door's own
        // task counts the radio's as done, or the door could never finish its task.
        var resumedAtDoor = World.Preferences.GetInt(TaskManager.CurrentTaskIndexKey, 0) == StoryTasks.MainDoor;
        if (!flagged && !resumedAtDoor)
        {
            return false;
        }

        var aimed = manager!.interactionSystem?.currentInteractableObject;
        return aimed is not null && aimed.CompareTag("MainDoor");
    }
}
