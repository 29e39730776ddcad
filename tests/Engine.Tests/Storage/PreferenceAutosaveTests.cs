/*
 * Tests how a running world writes changed preferences to disk without an explicit save. Each test
 * gets its own temporary folder and a headless host over it, changes a value, lets simulated time
 * pass or pauses the app, then looks at the file through a second store. Writes may run on a
 * worker, so the helpers wait for that worker before anything is judged.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Storage;

namespace HouseEscape.Engine.Tests.Storage;

public sealed class PreferenceAutosaveTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host;

    public PreferenceAutosaveTests()
    {
        host = new HeadlessHost(folder.Path);
    }

    public void Dispose()
    {
        // The host goes first because the world saves on shutdown and still needs its folder then.
        host.Dispose();
        folder.Dispose();
    }

    // Lets a write running on a worker finish, then one frame hears how it went.
    private void SettleWrite()
    {
        host.World.Preferences.WaitForBackgroundWrite(TimeSpan.FromSeconds(10));
        host.RunFrame();
    }

    /// <summary>
    /// Reads through a separate store, so values held only in the host's memory do not count; -1
    /// means the key has not reached the file.
    /// </summary>
    private int OnDisk(string key)
    {
        host.World.Preferences.WaitForBackgroundWrite(TimeSpan.FromSeconds(10));
        using var store = PreferenceStore.Open(folder.Path, new Log(), TimeProvider.System);
        return store.GetInt(key, -1);
    }

    [Fact]
    public void AnUnsavedChangeReachesTheDiskWithinTheIntervalOfRealTimeEvenWhilePaused()
    {
        host.RunFrame();
        host.World.Time.TimeScale = 0f;
        host.World.Preferences.SetInt("CoinsCollected", 500);

        // Nothing is written at 1.5 s, but the value is there by 2.1 s. Time scale is 0
        // throughout, so scaled time could not have triggered the write.
        host.RunSeconds(1.5f);
        Assert.Equal(-1, OnDisk("CoinsCollected"));
        host.RunSeconds(0.6f);
        Assert.Equal(500, OnDisk("CoinsCollected"));
        Assert.False(host.World.Preferences.IsDirty);
    }

    [Fact]
    public void NothingIsWrittenWhileNothingChanges()
    {
        host.World.Preferences.SetInt("Tourch", 1);
        host.World.Preferences.Save();
        var saves = host.World.Preferences.SaveCount;

        // Setting a key to the value it holds, or deleting one that is not there, is no change.
        host.World.Preferences.DeleteKey("NeverThere");
        host.World.Preferences.SetInt("Tourch", 1);
        host.RunSeconds(10f);
        Assert.Equal(saves, host.World.Preferences.SaveCount);
    }

    [Fact]
    public void AFailedBackgroundWriteIsLoggedOnceAndTriedAgain()
    {
        // A directory where the file should be: every write fails, the values stay in memory.
        Directory.CreateDirectory(folder.File(PreferenceStore.FileName + ".tmp"));
        host.World.Preferences.SetInt("CoinsCollected", 500);
        host.RunSeconds(2.1f);
        SettleWrite();
        Assert.True(host.World.Preferences.IsDirty);
        // Long enough for at least one more attempt: the save count must reach 2 while the log
        // still holds a single failure line.
        host.RunSeconds(4.5f);
        SettleWrite();
        Assert.Equal(1, host.World.MemoryLog.Entries.Count(e => e.Message.StartsWith("Cannot save preferences", StringComparison.Ordinal)));
        Assert.True(host.World.Preferences.SaveCount >= 2);

        Directory.Delete(folder.File(PreferenceStore.FileName + ".tmp"));
        host.RunSeconds(2.5f);
        Assert.Equal(500, OnDisk("CoinsCollected"));
    }

    [Fact]
    public void GoingToTheBackgroundSavesAtOnce()
    {
        host.World.Preferences.SetInt("WelcomePanel", 1);
        // No frame runs after this call, so the interval timer cannot be what saved the value.
        host.World.App.SetPaused(true);
        Assert.Equal(1, OnDisk("WelcomePanel"));
    }
}
