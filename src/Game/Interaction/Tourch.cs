using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Interaction;

/// <summary>The torch pickup: shows the torch light, remembers it and completes the current task.</summary>
public sealed class Tourch : Component, IInteractable
{
    public const string TourchKey = "Tourch";

    protected override void OnFirstFrame()
    {
        var picked = World.Preferences.HasKey(TourchKey);
        LevelLinks.Manager(World)?.btn_Torch?.SceneObject.SetActive(picked);

        // Already picked up in an earlier run: a second pickup would complete whatever task is current.
        if (picked)
        {
            SceneObject.SetActive(false);
        }
    }

    public string GetInteractText() => "Pick Tourch";

    public void Interact()
    {
        LevelLinks.Play(World, "Button");
        SceneObject.SetActive(false);
        LevelLinks.Manager(World)?.tourchLight?.SetActive(true);
        World.Preferences.SetInt(TourchKey, 1);

        // Its switch (and the key bound to it) works from now on, not only after the next load.
        LevelLinks.Manager(World)?.btn_Torch?.SceneObject.SetActive(true);

        var tasks = LevelLinks.Tasks(World);
        if (tasks is null)
        {
            return;
        }

        tasks.TaskCompleted();

        // After the last task there is no new objective to show.
        if (tasks.currentTaskIndex < tasks.tasks.Count && tasks.currentTask is { } next)
        {
            LevelLinks.ShowNotification(World, next.taskDescription, 4f);
        }
    }
}
