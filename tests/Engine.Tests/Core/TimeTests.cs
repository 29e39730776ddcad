/*
 * Checks the three clocks a world keeps: scaled time, unscaled time and real time read from the
 * injected provider. RunFrame moves them together by one step, TimeScale touches just the scaled
 * one, and advancing host.Clock by hand shifts real time alone. The last test covers the random
 * seed that is taken from the clock when none is given.
 */
using HouseEscape.Engine.Hosting;
using Microsoft.Extensions.Time.Testing;

namespace HouseEscape.Engine.Tests.Core;

public class TimeTests
{
    [Fact]
    public void ScaledAndUnscaledTimeFollowTheScaleAndRealTimeFollowsTheInjectedClock()
    {
        using var host = new HeadlessHost();
        var time = host.World.Time;
        Assert.Equal(60, time.TargetFrameRate);
        host.RunFrames(60);
        Assert.Equal(1.0, time.Time, 4);
        Assert.Equal(1.0, time.RealTimeSinceStartup, 4);

        time.TimeScale = 0.5f;
        host.RunFrame();
        Assert.Equal(HeadlessHost.DefaultStep * 0.5f, time.DeltaTime, 6);
        Assert.Equal(HeadlessHost.DefaultStep, time.UnscaledDeltaTime, 6);

        time.TimeScale = 0f;
        var frozenAt = time.Time;
        host.RunFrames(30);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(frozenAt, time.Time);
        // 60 full-speed, 1 half-speed and 30 frozen frames make 91 steps of 1/60 s, about 1.5167
        // s, whatever the scale was.
        Assert.Equal(61.0 / 60 + 0.5, time.UnscaledTime, 4);
        Assert.Equal(61.0 / 60 + 0.5, time.RealTimeSinceStartup, 4);

        // The real clock is read from the provider (when the frame begins), not from frame deltas.
        host.Clock.Advance(TimeSpan.FromSeconds(10));
        host.RunFrame();
        // One more frame gives 92/60 s, and the ten seconds added by hand show up here but not in
        // the unscaled time.
        Assert.Equal(62.0 / 60 + 10.5, time.RealTimeSinceStartup, 4);
        Assert.Equal(62.0 / 60 + 0.5, time.UnscaledTime, 4);
    }

    [Theory]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2f, 2f)]
    public void BadTimeScalesFallBackToStopped(float scale, float expected)
    {
        using var host = new HeadlessHost();
        host.World.Time.TimeScale = scale;
        Assert.Equal(expected, host.World.Time.TimeScale);
    }

    [Fact]
    public void TheFakeClockKeepsPaceWithTheFramesOverLongRuns()
    {
        using var host = new HeadlessHost();
        // 36000 frames, ten minutes at 60 a second, so a small rounding error per frame would add
        // up past the tolerance.
        host.RunFrames(60 * 60 * 10);
        Assert.Equal(host.World.Time.UnscaledTime, host.World.Time.RealTimeSinceStartup, 5);
    }

    [Fact]
    public void AnUnseededWorldTakesItsSeedFromItsOwnClock()
    {
        static float[] Draws(DateTimeOffset at)
        {
            // No RandomSeed is set, so the start time decides the draws, and one millisecond must
            // be enough to change them.
            using var world = new World(new WorldOptions { RealClock = new FakeTimeProvider(at) });
            return [world.Random.Value(), world.Random.Value(), world.Random.Value()];
        }

        var evening = new DateTimeOffset(2026, 1, 1, 20, 0, 0, TimeSpan.Zero);
        Assert.Equal(Draws(evening), Draws(evening));
        Assert.NotEqual(Draws(evening), Draws(evening.AddMilliseconds(1)));
    }
}
