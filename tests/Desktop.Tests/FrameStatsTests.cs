using System.Globalization;
using HouseEscape.Desktop.Hosting;

namespace HouseEscape.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void LeavesTheWarmUpOutOfTheFigures()
    {
        var stats = new FrameStats(160);
        for (var i = 0; i < FrameStats.WarmUpFrames; i++)
        {
            stats.Add(500.0, 1_000_000);
        }

        // 100 measured frames: 1..100 ms, 8 bytes each.
        for (var i = 1; i <= 100; i++)
        {
            stats.Add(i, 8);
        }

        Assert.Equal(
            string.Create(CultureInfo.InvariantCulture, $"frames=160 median_ms={50.5:F3} p99_ms={99.0:F3} alloc_bytes_per_frame=8"),
            stats.Summary());
    }

    [Fact]
    public void ShortRunsUseEveryFrame()
    {
        var stats = new FrameStats(3);
        stats.Add(1.0, 0);
        stats.Add(3.0, 0);
        stats.Add(2.0, 0);
        stats.Add(99.0, 0); // past the capacity: ignored

        Assert.Equal("frames=3 median_ms=2.000 p99_ms=3.000 alloc_bytes_per_frame=0", stats.Summary());
    }
}
