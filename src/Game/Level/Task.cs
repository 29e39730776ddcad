using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Level;

/// <summary>One story task: its objective, its dialogue line and the props that glow while it is current.</summary>
public sealed class Task : Component
{
    /// <summary>The key every completion writes.</summary>
    public const string CompletedKey = "TaskCompletd";

    public bool _taskCompleted;

    // The same key for every task; not a per-task setting.
    public readonly string _key = CompletedKey;

    public string taskDescription = "";

    public string conversationDialogue = "";

    public List<SceneObject?> taskObjects = new();

    public bool TaskCompleted
    {
        get => _taskCompleted;
        set
        {
            _taskCompleted = value;
            World.Preferences.SetInt(_key, value ? 1 : 0);
        }
    }
}
