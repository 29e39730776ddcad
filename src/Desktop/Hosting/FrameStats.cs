using System.Globalization;

namespace HouseEscape.Desktop.Hosting;

/// <summary>
/// Frame work times and managed allocations of a fixed-length run. Frames of the warm-up
/// (start-up, first compilations) are left out of the figures when the run is longer than it.
/// </summary>
internal sealed class FrameStats
{
    public const int WarmUpFrames = 60;

    private readonly double[] milliseconds;
    private readonly long[] allocated;

    public FrameStats(int capacity)
    {
        milliseconds = new double[Math.Max(1, capacity)];
        allocated = new long[Math.Max(1, capacity)];
    }

    public int Count { get; private set; }

    public void Add(double workMilliseconds, long allocatedBytes)
    {
        if (Count < milliseconds.Length)
        {
            milliseconds[Count] = workMilliseconds;
            allocated[Count] = allocatedBytes;
            Count++;
        }
    }

    /// <summary>The one line the host prints after a run of --frames.</summary>
    public string Summary()
    {
        var from = Count > WarmUpFrames ? WarmUpFrames : 0;
        var n = Count - from;
        if (n <= 0)
        {
            return "frames=0 median_ms=0.000 p99_ms=0.000 alloc_bytes_per_frame=0";
        }

        var sorted = milliseconds.AsSpan(from, n).ToArray();
        Array.Sort(sorted);
        var median = n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2.0;
        var p99 = sorted[Math.Clamp((int)Math.Ceiling(n * 0.99) - 1, 0, n - 1)];
        long bytes = 0;
        for (var i = from; i < Count; i++)
        {
            bytes += allocated[i];
        }

        return string.Create(
            CultureInfo.InvariantCulture,
            $"frames={Count} median_ms={median:F3} p99_ms={p99:F3} alloc_bytes_per_frame={bytes / n}");
    }
}
