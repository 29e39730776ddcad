/*
 * Checks FrameStats through the one-line summary it prints. Each test feeds it frame times in
 * milliseconds with the bytes allocated, then compares the median, the 99th percentile and the
 * bytes per frame. The constructor takes the expected number of frames, and the tests cover counts
 * that are right, unknown, too small and far too large.
 */
using System.Globalization;
using HouseEscape.Desktop.Hosting;

namespace HouseEscape.Desktop.Tests;

public class FrameStatsTests
{
    /// <summary>
    /// Relies on the summary being space-separated key=value fields; a missing key throws and so
    /// fails the test.
    /// </summary>
    private static (double Median, double P99, long Bytes) Parse(string summary)
    {
        var fields = summary.Split(' ').Select(f => f.Split('=')).ToDictionary(f => f[0], f => f[1]);
        return (
            double.Parse(fields["median_ms"], CultureInfo.InvariantCulture),
            double.Parse(fields["p99_ms"], CultureInfo.InvariantCulture),
            long.Parse(fields["alloc_bytes_per_frame"], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void LeavesTheWarmUpOutOfTheFigures()
    {
        var stats = new FrameStats(160);
        // The expected frames=160 counts these too, so with 100 measured frames it holds only
        // while WarmUpFrames is 60.
        for (var i = 0; i < FrameStats.WarmUpFrames; i++)
        {
            stats.Add(500.0, 1_000_000);
        }

        // 100 measured frames: 1..100 ms, 8 bytes each.
        for (var i = 1; i <= 100; i++)
        {
            stats.Add(i, 8);
        }

        // The median of 1..100 is halfway between 50 and 51; p99 is the 99th value in order.
        Assert.Equal(
            string.Create(CultureInfo.InvariantCulture, $"frames=160 median_ms={50.5:F3} p99_ms={99.0:F3} alloc_bytes_per_frame=8"),
            stats.Summary());
    }

    [Fact]
    public void ShortRunsUseEveryFrame()
    {
        var stats = new FrameStats(3);
        stats.Add(1.0, 0);
        stats.Add(3.0, 3);
        stats.Add(2.0, 0);

        // 3 bytes over 3 frames give 1 per frame.
        Assert.Equal("frames=3 median_ms=2.000 p99_ms=3.000 alloc_bytes_per_frame=1", stats.Summary());
    }

    [Theory]
    [InlineData(0)] // length unknown
    [InlineData(1000)] // told too few: the buffer grows
    [InlineData(int.MaxValue)] // told far more than it keeps: nothing reserved for them
    public void RunsLongerThanTheExactBufferStayWithinATenthOfAPercent(int expected)
    {
        var stats = new FrameStats(expected);
        for (var i = 0; i < FrameStats.WarmUpFrames; i++)
        {
            stats.Add(1000.0, 0);
        }

        // Three passes over 0.001..100 ms in a shuffled order: median 50, p99 99 (a tail of slow frames).
        const int Distinct = 100_000;
        var rng = new Random(7);
        for (var pass = 0; pass < 3; pass++)
        {
            foreach (var k in Enumerable.Range(1, Distinct).OrderBy(_ => rng.Next()))
            {
                // One frame carries 300,000 bytes, which over the 300,000 measured frames averages
                // exactly 1.
                stats.Add(k * 0.001, pass == 0 && k == 5 ? 3 * Distinct : 0);
            }
        }

        var (median, p99, bytes) = Parse(stats.Summary());
        Assert.StartsWith($"frames={FrameStats.WarmUpFrames + (3 * Distinct)} ", stats.Summary(), StringComparison.Ordinal);
        Assert.InRange(median, 50.0 * 0.999, 50.0 * 1.001);
        Assert.InRange(p99, 99.0 * 0.999, 99.0 * 1.001);
        Assert.Equal(1, bytes);
    }
}
