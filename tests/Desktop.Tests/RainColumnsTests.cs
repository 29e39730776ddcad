using System.Numerics;
using HouseEscape.Desktop.Rendering;

namespace HouseEscape.Desktop.Tests;

public class RainColumnsTests
{
    // Several whole falls in small steps, and a moment far into a long session.
    private static readonly float[] Times = [.. Enumerable.Range(0, 174).Select(i => i * 0.0173f), 4000.25f];

    // A column is skipped with all its drops when its box is hidden, and a drop when the band it
    // falls through is: a drop outside its band's box, or in no column, would vanish in front of
    // the wall or be drawn twice.
    [Theory]
    [InlineData(1720, 24f, 6f, 11f)]
    [InlineData(300, 3f, 5f, 14f)]
    [InlineData(7, 0.5f, 2f, 0.5f)]
    [InlineData(500, 130f, 4f, 1f)]
    [InlineData(0, 4f, 4f, 4f)]
    public void EveryDropFallsInsideItsOneColumnAndTheBandItIsInAtEveryMoment(int drops, float x, float y, float z)
    {
        var area = new Vector3(x, y, z);
        var centre = new Vector3(3.3f, 2.5f, -6.5f);
        const float speed = 9f;
        const float streak = 0.36f;
        var layout = RainColumns.For(drops, area);
        var seen = new int[drops];
        for (var c = 0; c < layout.Count; c++)
        {
            layout.ColumnBounds(c, centre, streak, out var min, out var max);
            Assert.True(max.X - min.X <= RainColumns.Width + 0.01f || layout.Across == 64);
            foreach (var d in layout.DropsIn(c))
            {
                seen[d]++;
                foreach (var time in Times)
                {
                    var foot = RainPass.DropAt(d, centre, area, speed, time);
                    var top = foot + new Vector3(0f, streak, 0f);
                    var band = layout.BandOf(foot.Y, centre);
                    layout.Bounds(c, band, centre, streak, out var bandMin, out var bandMax);
                    Assert.True(Inside(foot, bandMin, bandMax) && Inside(top, bandMin, bandMax), $"drop {d} at {time} s leaves band {band} of column {c}");
                    Assert.True(Inside(foot, min, max) && Inside(top, min, max), $"drop {d} at {time} s leaves column {c}");
                }
            }
        }

        Assert.All(seen, n => Assert.Equal(1, n));
        Assert.True(layout.Fits(drops, area));
        Assert.False(layout.Fits(drops + 1, area));
    }

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;
}
