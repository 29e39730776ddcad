using System.Numerics;
using HouseEscape.Desktop.Rendering;

namespace HouseEscape.Desktop.Tests;

public class RainColumnsTests
{
    // A column is skipped with all its drops when its box is hidden: a drop outside its column's
    // box, or in no column, would vanish in front of the wall or be drawn twice.
    [Theory]
    [InlineData(1720, 24f, 6f, 11f)]
    [InlineData(300, 3f, 5f, 14f)]
    [InlineData(7, 0.5f, 2f, 0.5f)]
    [InlineData(500, 130f, 4f, 1f)]
    [InlineData(0, 4f, 4f, 4f)]
    public void EveryDropFallsInsideItsOneColumnAtEveryMoment(int drops, float x, float y, float z)
    {
        var area = new Vector3(x, y, z);
        var centre = new Vector3(3.3f, 2.5f, -6.5f);
        const float speed = 9f;
        const float streak = 0.36f;
        var layout = RainColumns.For(drops, area);
        var seen = new int[drops];
        for (var c = 0; c < layout.Count; c++)
        {
            layout.Bounds(c, centre, streak, out var min, out var max);
            Assert.True(max.X - min.X <= RainColumns.Width + 0.01f || layout.Across == 64);
            foreach (var d in layout.DropsIn(c))
            {
                seen[d]++;
                foreach (var time in new[] { 0f, 0.37f, 13.9f, 4000.25f })
                {
                    var foot = RainPass.DropAt(d, centre, area, speed, time);
                    var top = foot + new Vector3(0f, streak, 0f);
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
