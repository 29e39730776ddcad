using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Hosting;

/// <summary>
/// A real clock that moves exactly one fixed step per frame, for hosts that run without
/// frame pacing (headless, or a window on a fast clock).
/// </summary>
public sealed class FixedStepClock
{
    private double elapsedSeconds;
    private long advancedTicks;

    public FixedStepClock(float step)
    {
        Step = step;
        Provider = new ManualClock(new DateTimeOffset(2026, 1, 1, 20, 0, 0, TimeSpan.Zero));
    }

    public float Step { get; }

    /// <summary>The clock to give the world as its real clock.</summary>
    public ManualClock Provider { get; }

    /// <summary>Moves the clock one step.</summary>
    public void Advance()
    {
        // TimeSpan.FromSeconds truncates to whole ticks; advancing by the rounded running total keeps
        // the clock within a tick of the frames, so a 15 s real wait ends on frame 900, not 901.
        elapsedSeconds += Step;
        var target = (long)Math.Round(elapsedSeconds * TimeSpan.TicksPerSecond);
        Provider.Advance(TimeSpan.FromTicks(target - advancedTicks));
        advancedTicks = target;
    }
}
