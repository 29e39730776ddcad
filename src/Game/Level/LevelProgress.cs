using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Storage;
using HouseEscape.Game.Interaction;

namespace HouseEscape.Game.Level;

/// <summary>
/// Where a saved game stands: the stored task index, read the same way by the level scene (to
/// lay the house out) and by the task manager (to make the task current).
/// </summary>
public static class LevelProgress
{
    /// <summary>What a play of the level stores; a new game starts without any of it.</summary>
    public static readonly IReadOnlyList<string> Keys = new[]
    {
        TaskManager.CurrentTaskIndexKey, Task.CompletedKey, Tourch.TourchKey, ElectricBox.LightsKey, Door.LevelDoorKey,
    };

    /// <summary>
    /// The stored task index. One outside the task list (negative, or at or past its end, where no
    /// task could ever be current again) starts a new game: a warning, the level's keys removed, 0.
    /// </summary>
    public static int ReadTaskIndex(PreferenceStore prefs, int taskCount, Log log)
    {
        var stored = prefs.GetInt(TaskManager.CurrentTaskIndexKey, 0);
        if (taskCount <= 0 || (stored >= 0 && stored < taskCount))
        {
            return stored;
        }

        log.Warning($"Stored {TaskManager.CurrentTaskIndexKey} {stored} is outside the {taskCount} tasks; starting a new game.");
        for (var i = 0; i < Keys.Count; i++)
        {
            prefs.DeleteKey(Keys[i]);
        }

        prefs.Save();
        return 0;
    }
}
