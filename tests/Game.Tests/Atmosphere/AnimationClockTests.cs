/*
 * Runs AnimationClock on a headless host and samples the hand's Z angle after exact frame counts,
 * both in a free swing and around a pause. BuildHand creates the hand, and ZAngle makes its angle
 * comparable with negative targets.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Atmosphere;

namespace HouseEscape.Game.Tests.Atmosphere;

public sealed class AnimationClockTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private Transform BuildHand()
    {
        Transform? hand = null;
        host.World.Scenes.BuildAdditive("clock", scene =>
        {
            var o = scene.CreateObject("Hand");
            o.AddComponent<AnimationClock>();
            hand = o.Transform;
        });
        return hand!;
    }

    // Signed angle about Z in (-180, 180].
    private static float ZAngle(Transform t)
    {
        // Euler angles can come back as 350 where -10 is meant: 350 - 360 = -10. Exactly 180 is
        // left as it is.
        var z = t.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void SwingsBetweenRestAndMinusTenOncePerSecond()
    {
        var hand = BuildHand();

        // The tween starts on the first frame, which adds no time to it.
        host.RunFrame();
        Assert.Equal(0f, ZAngle(hand), 2);

        host.RunFrames(30);
        Assert.Equal(-10f, ZAngle(hand), 1);
        host.RunFrames(30);
        Assert.Equal(0f, ZAngle(hand), 1);
        host.RunFrames(30);
        Assert.Equal(-10f, ZAngle(hand), 1);

        // Only Z moves.
        Assert.Equal(0f, hand.LocalEulerAngles.X, 3);
        Assert.Equal(0f, hand.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void TimeScaleZeroHoldsTheHandAndOneResumesIt()
    {
        var hand = BuildHand();
        // One frame starts the tween and 15 advance it, halfway through the 30-frame swing to -10
        // and clear of both ends.
        host.RunFrames(16);
        var held = ZAngle(hand);
        Assert.InRange(held, -9.9f, -0.1f);

        host.World.Time.TimeScale = 0f;
        host.RunSeconds(3f);
        Assert.Equal(held, ZAngle(hand), 4);

        host.World.Time.TimeScale = 1f;
        // 15 frames before the pause and 15 after it add up to the 30 that reach -10.
        host.RunFrames(15);
        Assert.Equal(-10f, ZAngle(hand), 1);
    }
}
