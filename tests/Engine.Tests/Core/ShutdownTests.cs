/*
 * Checks that shutting a world down notifies listeners once, then saves preferences, even when a
 * listener throws.
 */
using HouseEscape.Engine.Tests.Storage;

namespace HouseEscape.Engine.Tests.Core;

public sealed class ShutdownTests
{
    [Fact]
    public void ShutdownTellsItsListenersOnceBeforeSavingAndAFailingOneDoesNotCostTheSave()
    {
        using var folder = new TempFolder();
        using var world = new World(new WorldOptions { DataFolder = folder.Path });
        var calls = new List<string>();
        world.ShuttingDown += () =>
        {
            // A save count of 0 here proves the listener runs before the save.
            calls.Add($"saved before: {world.Preferences.SaveCount}");
            throw new InvalidOperationException("flush failed");
        };
        world.Preferences.SetInt("CurrentTaskIndex", 3);

        world.Shutdown();
        world.Shutdown();

        Assert.Equal(["saved before: 0"], calls);
        Assert.Contains("Error while shutting down: flush failed", world.MemoryLog.Messages);
        // A second world on the same folder reads back what really reached the disk.
        using var again = new World(new WorldOptions { DataFolder = folder.Path });
        Assert.Equal(3, again.Preferences.GetInt("CurrentTaskIndex"));
    }
}
