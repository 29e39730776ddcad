using System.Globalization;

namespace HouseEscape.Desktop.Hosting;

/// <summary>
/// Frame work times and managed allocations of a run, in memory that does not grow with its
/// length. Frames of the warm-up (start-up, first compilations) are left out of the figures when
/// the run is longer than it. The median and p99 are exact for the first
/// <see cref="ExactFrames"/> measured frames; past that every time goes into a histogram whose
/// bins are 0.1 % wide, which is finer than the three decimals printed.
/// </summary>
internal sealed class FrameStats
{
    public const int WarmUpFrames = 60;

    /// <summary>Measured frames kept one by one: ten minutes at 60 frames a second.</summary>
    public const int ExactFrames = 36_000;

    private const double BinRatio = 1.001;
    private const double LowestMs = 1e-4;
    private const double HighestMs = 1e6;

    private static readonly double LogRatio = Math.Log(BinRatio);
    private static readonly int BinCount = (int)Math.Ceiling(Math.Log(HighestMs / LowestMs) / LogRatio) + 1;

    private readonly double[] warmUp = new double[WarmUpFrames];
    private double[] exact;
    private int exactCount;
    private long[]? bins;
    private double lowest = double.MaxValue;
    private double highest = double.MinValue;
    private long warmUpBytes;
    private long measuredBytes;

    /// <param name="expectedFrames">Frames the run will have, if known; it only sizes the first buffer.</param>
    public FrameStats(int expectedFrames = 0)
    {
        var measured = Math.Clamp((long)expectedFrames - WarmUpFrames, 16, ExactFrames);
        exact = new double[measured];
    }

    public long Count { get; private set; }

    public void Add(double workMilliseconds, long allocatedBytes)
    {
        if (Count < WarmUpFrames)
        {
            warmUp[Count] = workMilliseconds;
            warmUpBytes += allocatedBytes;
            Count++;
            return;
        }

        Count++;
        measuredBytes += allocatedBytes;
        lowest = Math.Min(lowest, workMilliseconds);
        highest = Math.Max(highest, workMilliseconds);
        if (bins is not null)
        {
            bins[Bin(workMilliseconds)]++;
            return;
        }

        if (exactCount == exact.Length)
        {
            if (exact.Length < ExactFrames)
            {
                // Only when the run outlasts its expected length: doubling, never past the bound.
                Array.Resize(ref exact, (int)Math.Min((long)exact.Length * 2, ExactFrames));
            }
            else
            {
                bins = new long[BinCount];
                for (var i = 0; i < exactCount; i++)
                {
                    bins[Bin(exact[i])]++;
                }

                bins[Bin(workMilliseconds)]++;
                return;
            }
        }

        exact[exactCount++] = workMilliseconds;
    }

    /// <summary>The one line the host prints after a run of --frames.</summary>
    public string Summary()
    {
        double median, p99;
        long n, bytes;
        if (Count == 0)
        {
            return "frames=0 median_ms=0.000 p99_ms=0.000 alloc_bytes_per_frame=0";
        }

        if (Count <= WarmUpFrames)
        {
            n = Count;
            bytes = warmUpBytes;
            (median, p99) = Exact(warmUp.AsSpan(0, (int)Count));
        }
        else
        {
            n = Count - WarmUpFrames;
            bytes = measuredBytes;
            (median, p99) = bins is null ? Exact(exact.AsSpan(0, exactCount)) : FromBins(n);
        }

        return string.Create(
            CultureInfo.InvariantCulture,
            $"frames={Count} median_ms={median:F3} p99_ms={p99:F3} alloc_bytes_per_frame={bytes / n}");
    }

    private static (double Median, double P99) Exact(ReadOnlySpan<double> samples)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var n = sorted.Length;
        var median = n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2.0;
        return (median, sorted[(int)P99Rank(n)]);
    }

    private static long P99Rank(long n) => Math.Clamp((long)Math.Ceiling(n * 0.99) - 1, 0, n - 1);

    private static int Bin(double ms)
    {
        if (!(ms > LowestMs))
        {
            return 0;
        }

        return (int)Math.Min(BinCount - 1, Math.Log(ms / LowestMs) / LogRatio);
    }

    private (double Median, double P99) FromBins(long n)
    {
        var median = n % 2 == 1 ? AtRank(n / 2) : (AtRank((n / 2) - 1) + AtRank(n / 2)) / 2.0;
        return (median, AtRank(P99Rank(n)));
    }

    /// <summary>The time at a 0-based rank: the middle of its bin, kept within what was seen.</summary>
    private double AtRank(long rank)
    {
        long seen = 0;
        for (var i = 0; i < bins!.Length; i++)
        {
            seen += bins[i];
            if (seen > rank)
            {
                var middle = LowestMs * Math.Pow(BinRatio, i + 0.5);
                return Math.Clamp(middle, lowest, highest);
            }
        }

        return highest;
    }
}
