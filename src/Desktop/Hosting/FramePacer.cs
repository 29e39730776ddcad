using System.Diagnostics;

namespace HouseEscape.Desktop.Hosting;

/// <summary>
/// Holds a frame rate with its own wait, outside the measured work: a coarse sleep, then a short
/// spin, since a sleep alone overshoots by up to a millisecond.
/// </summary>
internal sealed class FramePacer
{
    private const double MaxDelta = 0.1;
    private long nextDeadline;
    private long lastStart;

    /// <summary>Starts a frame; returns the real seconds since the previous one (clamped to 0.1 s).</summary>
    public float BeginFrame(int targetFrameRate)
    {
        var now = Stopwatch.GetTimestamp();
        var delta = lastStart == 0 ? 1.0 / Rate(targetFrameRate) : (now - lastStart) / (double)Stopwatch.Frequency;
        lastStart = now;
        return (float)Math.Clamp(delta, 1e-5, MaxDelta);
    }

    /// <summary>Waits until the next frame is due, running <paramref name="betweenSleeps"/> after each short sleep.</summary>
    public void Wait(int targetFrameRate, Action? betweenSleeps = null)
    {
        var period = (long)(Stopwatch.Frequency / (double)Rate(targetFrameRate));
        var now = Stopwatch.GetTimestamp();
        nextDeadline = nextDeadline == 0 ? now + period : nextDeadline + period;
        if (now - nextDeadline > period)
        {
            // Fell far behind (a hitch, a dragged window): start over rather than rush to catch up.
            nextDeadline = now;
            return;
        }

        var spinBelow = Stopwatch.Frequency / 500;
        while (true)
        {
            var remaining = nextDeadline - Stopwatch.GetTimestamp();
            if (remaining <= 0)
            {
                return;
            }

            if (remaining > spinBelow)
            {
                Thread.Sleep(1);
                betweenSleeps?.Invoke();
            }
            else
            {
                Thread.SpinWait(64);
            }
        }
    }

    /// <summary>The usable rate: a non-positive or absurd target falls back to 60.</summary>
    internal static int Rate(int target) => target is > 0 and <= 1000 ? target : 60;
}
