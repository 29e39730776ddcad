using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Storage;

/// <summary>
/// Writes the preference store out a short while after a value changes without an explicit save,
/// so a crash or a killed process loses seconds, not progress. Runs on real time, so values set
/// while the game is paused are kept too; the file is written off the main thread.
/// </summary>
public sealed class PreferenceAutosave
{
    /// <summary>How long a change may wait in memory before it is written.</summary>
    public const double DefaultIntervalSeconds = 2.0;

    private readonly PreferenceStore store;
    private readonly GameTime time;
    private double dirtySince = -1;

    public PreferenceAutosave(PreferenceStore store, GameTime time)
    {
        this.store = store;
        this.time = time;
    }

    public double IntervalSeconds { get; set; } = DefaultIntervalSeconds;

    /// <summary>The world calls this once per frame.</summary>
    public void Tick()
    {
        store.ReportBackgroundFailure();
        if (!store.IsDirty)
        {
            dirtySince = -1;
            return;
        }

        var now = time.RealTimeSinceStartup;
        if (dirtySince < 0)
        {
            dirtySince = now;
            return;
        }

        if (now - dirtySince >= IntervalSeconds)
        {
            store.SaveInBackground();
            dirtySince = store.IsDirty ? now : -1;
        }
    }
}
