/*
 * Runs a fresh headless world for three frames and expects its counter to agree.
 */
using HouseEscape.Engine.Hosting;

namespace HouseEscape.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EmptyWorldRunsFrames()
    {
        using var host = new HeadlessHost();
        host.RunFrames(3);
        Assert.Equal(3, host.World.Time.FrameCount);
    }
}
