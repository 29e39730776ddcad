/*
 * Checks that time holds belong to owner objects. While an owner still holds, the scale reads zero
 * and frames advance nothing; a scale assigned meanwhile shows once the last hold is released. The
 * tests run a headless frame before reading DeltaTime, because it describes the latest frame.
 */
using HouseEscape.Engine.Hosting;

namespace HouseEscape.Engine.Tests.Core;

public class TimeHoldTests
{
    [Fact]
    public void EachOwnerReleasesOnlyItsOwnHoldAndSettingTheScaleEndsNone()
    {
        using var host = new HeadlessHost();
        var time = host.World.Time;
        object pause = new(), offline = new();

        time.Hold(pause);
        // Holding twice with the same owner counts once, giving 2 for two owners rather than 3.
        time.Hold(pause);
        time.Hold(offline);
        Assert.Equal(2, time.HoldCount);

        // A "set the scale to 1" from a third party does not end a hold.
        time.TimeScale = 1f;
        host.RunFrame();
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(0f, time.DeltaTime);

        Assert.True(time.Release(pause));
        // The second release returns false because one release already ended both holds by this
        // owner.
        Assert.False(time.Release(pause));
        host.RunFrame();
        Assert.True(time.IsHeld);
        Assert.True(time.IsHeldBy(offline));
        Assert.Equal(0f, time.DeltaTime);

        time.Release(offline);
        host.RunFrame();
        Assert.Equal(1f, time.TimeScale);
        Assert.Equal(HeadlessHost.DefaultStep, time.DeltaTime, 6);
    }

    [Fact]
    public void AScaleSetDuringAHoldTakesEffectWhenTheHoldEnds()
    {
        using var host = new HeadlessHost();
        var time = host.World.Time;
        var ad = new object();
        time.Hold(ad);
        time.TimeScale = 0.5f;
        host.RunSeconds(1f);
        Assert.Equal(0.0, time.Time);

        time.Release(ad);
        host.RunFrame();
        Assert.Equal(HeadlessHost.DefaultStep * 0.5f, time.DeltaTime, 6);
    }
}
