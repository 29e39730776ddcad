using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Interaction;

/// <summary>The main door's key: unlocks it, completes the current task and leaves the scene.</summary>
public sealed class Key : Component, IInteractable
{
    public string GetInteractText() => "Get Key";

    public void Interact()
    {
        LevelLinks.Play(World, "Button");
        var door = LevelLinks.MainDoor(World);
        if (door is not null)
        {
            door.locked = false;
        }

        LevelLinks.Tasks(World)?.TaskCompleted();
        LevelLinks.ShowNotification(World, "Reached to Main Door as quicky as posible ", 4f);
        SceneObject.SetActive(false);
    }
}
