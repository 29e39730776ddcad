/*
 * Tests tweens and callback sequences by driving a headless world frame by frame. A test makes an
 * object in a small scene, starts a tween or sequence on it, runs a counted number of frames and
 * compares the object's state or the recorded callbacks. Frames last 1/60 s, and a tween's first
 * advance only takes its start value and uses no time. That is why so many counts below are one
 * more than the duration suggests: half a second ends in the 31st frame. One host is shared within
 * a test and disposed after it.
 */
using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Tweens;
using HouseEscape.Engine.UI;

namespace HouseEscape.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private World World => host.World;

    /// <summary>
    /// The optional setup runs while the scene is still being built, so components added there are
    /// part of the object from the start.
    /// </summary>
    private SceneObject Make(string name, Action<SceneObject>? setup = null)
    {
        SceneObject? made = null;
        World.Scenes.BuildAdditive("test", scene =>
        {
            made = scene.CreateObject(name);
            setup?.Invoke(made);
        });
        return made!;
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. The cap
        // at 1 keeps a rounding excess from turning Acos into NaN.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    [Fact]
    public void BannerSlidesFromWhereverItIsWhenTheTweenFirstRuns()
    {
        var rect = Make("Banner", o => o.AddComponent<RectTransform>()).GetComponent<RectTransform>()!;
        var completed = 0;
        rect.TweenAnchoredPosition(new Vector2(0f, 50f), 0.5f).OnComplete(() => completed++);

        // Moved after the tween was made but before its first advance: that is where it starts.
        rect.AnchoredPosition = new Vector2(0f, -200f);
        host.RunFrame();
        // The first advance captured -200 as the start and moved nothing.
        Assert.Equal(new Vector2(0f, -200f), rect.AnchoredPosition);

        host.RunFrames(15);
        // Half time on the default curve gives 0.75, so Y should be near -200 + 250 × 0.75 =
        // -12.5.
        Assert.InRange(rect.AnchoredPosition.Y, -200f + (250f * 0.7f), 50f - 1f); // out-quad is past 3/4 at half time

        host.RunFrames(15);
        Assert.Equal(new Vector2(0f, 50f), rect.AnchoredPosition);
        Assert.Equal(1, completed);
        Assert.Equal(0, World.Tweens.ActiveCount);

        // Extra frames after the end prove that completion is not reported twice.
        host.RunFrames(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void AlphaFadeKeepsRedGreenBlue()
    {
        var image = Make("Fade", o => o.AddComponent<Image>()).GetComponent<Image>()!;
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
        var alphaAtCallback = -1f;
        image.TweenAlpha(1f, 1f).OnComplete(() => alphaAtCallback = image.Color.A);

        // One starting frame plus 30 timed ones is half of the second-long fade, where the default
        // curve gives 0.75.
        host.RunFrames(31);
        Assert.InRange(image.Color.A, 0.7f, 0.8f);

        // A colour change during the fade is kept too.
        image.Color = image.Color with { R = 0.9f };
        host.RunFrames(30);
        // Red stays at the 0.9 set midway, so the tween writes alpha into the current colour
        // rather than restoring a remembered one.
        Assert.Equal(new Color(0.9f, 0.4f, 0.6f, 1f), image.Color);
        Assert.Equal(1f, alphaAtCallback);
    }

    [Fact]
    public void ScaleWithOutBounceEndsExactlyThenCallsBack()
    {
        var label = Make("Message");
        label.Transform.LocalScale = Vector3.Zero;
        var scaleAtCallback = Vector3.Zero;
        var samples = new List<float>();
        label.Transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBounce)
            .OnComplete(() => scaleAtCallback = label.Transform.LocalScale);

        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
            samples.Add(label.Transform.LocalScale.X);
        }

        // Thirty frames hold only 29 timed steps, so the tween is still one frame short of its end
        // and must not have called back.
        Assert.Equal(Vector3.Zero, scaleAtCallback);
        Assert.Equal(0f, samples[0]);
        Assert.Equal(EaseCurves.Evaluate(Ease.OutBounce, 15 / 30f), samples[15], 3);
        host.RunFrame();
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        // The callback saw exactly 1, so the final value is set before completion is announced.
        Assert.Equal(Vector3.One, scaleAtCallback);
    }

    [Fact]
    public void DoorTurnsTheShortWayAndEndsExactlyOnTarget()
    {
        var door = Make("Door");
        door.Transform.EulerAngles = new Vector3(0f, 350f, 0f);
        var start = door.Transform.Rotation;
        var target = EulerAngles.ToQuaternion(new Vector3(0f, 10f, 0f));
        var done = false;
        // From 350 to 10 degrees is 20 the short way and 340 the long way. The largest angle from
        // the start, tracked below, reveals which way was taken.
        door.Transform.TweenRotation(new Vector3(0f, 10f, 0f), 0.7f).SetEase(Ease.InOutQuad).OnComplete(() => done = true);

        var maxFromStart = 0f;
        while (!done)
        {
            host.RunFrame();
            maxFromStart = MathF.Max(maxFromStart, AngleBetween(start, door.Transform.Rotation));
            // Stops the loop with a failure if the tween never completes.
            Assert.True(World.Time.FrameCount < 100);
        }

        Assert.InRange(maxFromStart, 19.9f, 20.01f);
        // Compared exactly, so the end must be the target itself and not the last interpolated
        // value.
        Assert.Equal(target, door.Transform.Rotation);
        Assert.Equal(43, World.Time.FrameCount); // created before frame 1, 0.7 s = 42 frames later
    }

    [Fact]
    public void WorldRotationTweenReachesTheWorldTargetUnderATurnedParent()
    {
        var frame = Make("Frame");
        frame.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        var door = World.CreateObject("Door", frame);
        // The target is in world space, so the local rotation has to make up for the parent's 45
        // degrees.
        door.Transform.TweenRotation(new Vector3(-90f, 0f, 90f), 0.7f).SetEase(Ease.InOutQuad);

        host.RunSeconds(0.75f);
        Assert.True(AngleBetween(EulerAngles.ToQuaternion(new Vector3(-90f, 0f, 90f)), door.Transform.Rotation) < 0.01f);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void ClockHandSwingsForEverWithYoyo()
    {
        var hand = Make("ClockHand");
        var tween = hand.Transform.TweenLocalRotation(new Vector3(0f, 0f, -10f), 0.5f).SetLoops(-1, LoopMode.Yoyo);
        var atMinus10 = EulerAngles.ToQuaternion(new Vector3(0f, 0f, -10f));

        host.RunFrame(); // first advance, no time yet
        // One leg of 0.5 s is 30 frames. The hand is at -10 after the first leg, back at 0 after
        // the second and at -10 again after the third.
        host.RunFrames(30);
        Assert.True(AngleBetween(atMinus10, hand.Transform.LocalRotation) < 0.05f);
        host.RunFrames(30);
        Assert.True(AngleBetween(Quaternion.Identity, hand.Transform.LocalRotation) < 0.05f);
        host.RunFrames(30);
        Assert.True(AngleBetween(atMinus10, hand.Transform.LocalRotation) < 0.05f);

        // 600 s is 1200 more legs, an even number, so the hand must be at -10 again without having
        // drifted.
        host.RunSeconds(600f);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.True(AngleBetween(atMinus10, hand.Transform.LocalRotation) < 0.05f);
    }

    /// <summary>
    /// At 1.5 s the second loop is half done, which is 0.5 both for a restart going up and for a
    /// yoyo coming down. The end differs: an even number of yoyo loops finishes back at the start,
    /// an odd number at the target.
    /// </summary>
    [Theory]
    [InlineData(2, LoopMode.Restart, 1f, 0.5f)]
    [InlineData(2, LoopMode.Yoyo, 0f, 0.5f)]
    [InlineData(3, LoopMode.Yoyo, 1f, 0.5f)]
    public void FiniteLoopsEndWhereTheLastLoopEnds(int loops, LoopMode mode, float end, float midSecondLoop)
    {
        var o = Make("Looper");
        o.Transform.LocalScale = Vector3.Zero;
        var tween = o.Transform.TweenScale(Vector3.One, 1f).SetEase(Ease.Linear).SetLoops(loops, mode);
        host.RunFrame();
        host.RunSeconds(1.5f);
        Assert.Equal(midSecondLoop, o.Transform.LocalScale.X, 3);

        host.RunSeconds(loops - 1.5f);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(end), o.Transform.LocalScale);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTweensButNotRealTimeOnes()
    {
        var scaled = Make("Scaled");
        var real = Make("Real");
        scaled.Transform.TweenScale(new Vector3(2f), 1f).SetEase(Ease.Linear);
        real.Transform.TweenScale(new Vector3(2f), 1f).SetEase(Ease.Linear).SetRealTime();
        // One starting frame and 15 timed ones put both tweens at 0.25 s, a scale of 1.25.
        host.RunFrames(16);
        var frozenAt = scaled.Transform.LocalScale;

        World.Time.TimeScale = 0f;
        host.RunFrames(30);
        Assert.Equal(frozenAt, scaled.Transform.LocalScale);
        // The real-time tween gained 0.5 s during the freeze and stands at 1.75. The scaled one
        // reaches the same value only after 30 more frames at normal speed.
        Assert.Equal(1.75f, real.Transform.LocalScale.X, 3);

        World.Time.TimeScale = 1f;
        host.RunFrames(30);
        Assert.Equal(1.75f, scaled.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NoDurationJumpsToTheEndOnTheFirstFrame(float duration)
    {
        var o = Make("Instant");
        var completed = 0;
        // Endless loops of no length would never finish, so the tween must go straight to its
        // target and complete once, despite the yoyo setting.
        o.Transform.TweenScale(new Vector3(3f), duration).SetLoops(-1, LoopMode.Yoyo).OnComplete(() => completed++);
        host.RunFrame();
        Assert.Equal(new Vector3(3f), o.Transform.LocalScale);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void TypingSequenceFiresEachCharacterAndCompletesAfterTwoSeconds()
    {
        var box = Make("DialogueBox");
        const string line = "The radio is playing in the dark room...";
        Assert.Equal(40, line.Length);
        var text = "";
        long completedFrame = -1;
        var seq = World.Tweens.Sequence(box);
        foreach (var ch in line)
        {
            // Each character is followed by a pause, the last one too, so completion comes 0.05 s
            // after the final character.
            seq.AppendCallback(() => text += ch).AppendInterval(0.05f);
        }

        seq.OnComplete(() => completedFrame = World.Time.FrameCount);

        host.RunFrame();
        Assert.Equal("T", text); // first character in the very frame the box opens
        var started = World.Time.Time;
        // Three frames make up 0.05 s, just enough to reach the second character.
        host.RunFrames(3);
        Assert.Equal("Th", text);

        Assert.True(host.RunUntil(() => completedFrame >= 0, 200));
        Assert.Equal(line, text);
        Assert.InRange(World.Time.Time - started, 2.0 - 0.001, 2.0 + (1 / 60.0) + 0.001);
        // 40 pauses of 3 frames are 120 frames, plus the starting frame.
        Assert.Equal(121, completedFrame);
    }

    [Fact]
    public void EmptySequenceCompletesInItsFirstFrame()
    {
        var box = Make("DialogueBox");
        var completed = 0;
        World.Tweens.Sequence(box).OnComplete(() => completed++);
        host.RunFrame();
        Assert.Equal(1, completed);
    }

    [Fact]
    public void LongFrameFiresSeveralCallbacksInOrderThenCompletes()
    {
        var fired = new List<string>();
        var seq = World.Tweens.Sequence(null)
            .AppendCallback(() => fired.Add("a")).AppendInterval(0.1f)
            .AppendCallback(() => fired.Add("b")).AppendInterval(0.1f)
            .AppendCallback(() => fired.Add("c"));
        seq.OnComplete(() => fired.Add("done"));

        // A step of no length uses up the first advance, so the next step's 0.5 s counts in full
        // and passes both 0.1 s pauses at once.
        World.Step(0f);
        World.Step(0.5f);
        Assert.Equal(["a", "b", "c", "done"], fired);
    }

    [Fact]
    public void TweensDieWithTheirOwnerButKeepRunningWhileItIsHidden()
    {
        var hidden = Make("Hidden");
        var doomed = Make("Doomed");
        // The callbacks add 1, 100 and 1000, so the total shows which of them ran.
        var called = 0;
        hidden.Transform.TweenScale(new Vector3(2f), 0.5f).OnComplete(() => called += 1);
        doomed.Transform.TweenScale(new Vector3(2f), 0.5f).OnComplete(() => called += 100);
        World.Tweens.Sequence(doomed).AppendInterval(0.2f).AppendCallback(() => called += 1000);
        host.RunFrame();

        hidden.SetActive(false);
        World.Destroy(doomed);
        host.RunSeconds(1f);

        // Only the hidden object's tween completed; destroying the other object dropped its tween
        // and its sequence without calling back.
        Assert.Equal(1, called);
        Assert.Equal(new Vector3(2f), hidden.Transform.LocalScale);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void KillStopsWhereItIsAndKillCompleteJumpsToTheEnd()
    {
        var a = Make("A");
        var b = Make("B");
        var calls = new List<string>();
        var ta = a.Transform.TweenScale(new Vector3(2f), 1f).OnComplete(() => calls.Add("a"));
        // An endless tween has no last loop, yet completing it by hand must still land on the
        // target and call back.
        var tb = b.Transform.TweenScale(new Vector3(2f), 1f).SetLoops(-1, LoopMode.Yoyo).OnComplete(() => calls.Add("b"));
        var text = "";
        var seq = World.Tweens.Sequence(b).AppendCallback(() => text += "x").AppendInterval(1f).AppendCallback(() => text += "y");
        seq.OnComplete(() => calls.Add("seq"));
        host.RunFrames(10);
        var aScale = a.Transform.LocalScale;

        ta.Kill();
        tb.Kill(complete: true);
        // The sequence is still inside its pause, so completing it must run the remaining "y" step
        // before its own callback.
        seq.Kill(complete: true);
        // Killing a finished tween again does nothing, which is why "b" is recorded once.
        tb.Kill(complete: true);
        host.RunFrames(10);

        Assert.Equal(aScale, a.Transform.LocalScale);
        Assert.Equal(new Vector3(2f), b.Transform.LocalScale);
        Assert.Equal("xy", text);
        Assert.Equal(["b", "seq"], calls);
        Assert.True(seq.IsComplete);
        Assert.False(ta.IsComplete);
    }

    [Fact]
    public void KillAllTakesOnlyThatOwnersTweens()
    {
        var a = Make("A");
        var b = Make("B");
        a.Transform.TweenScale(new Vector3(2f), 1f);
        World.Tweens.Sequence(a).AppendInterval(1f);
        b.Transform.TweenScale(new Vector3(2f), 1f);
        World.Tweens.KillAll(a);
        // Both the tween and the sequence of A are gone, leaving B's single tween.
        Assert.Equal(1, World.Tweens.ActiveCount);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedWithItsOwnerAndTheFrameGoesOn()
    {
        var bad = Make("BadOwner");
        var good = Make("GoodOwner");
        var later = 0;
        // The step after the throwing one must still run; together with the healthy object's
        // completion it brings the counter to 2.
        World.Tweens.Sequence(bad)
            .AppendCallback(() => throw new InvalidOperationException("boom in step"))
            .AppendCallback(() => later++);
        // A duration of 0 makes both tweens end in the first frame, so the two failures and the
        // good callback share it.
        bad.Transform.TweenScale(new Vector3(2f), 0f).OnComplete(() => throw new InvalidOperationException("boom at end"));
        good.Transform.TweenScale(new Vector3(2f), 0f).OnComplete(() => later++);

        host.RunFrame();

        Assert.Equal(2, later);
        var errors = World.MemoryLog.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, m => Assert.Contains("'BadOwner'", m));
        Assert.Contains(errors, m => m.Contains("boom in step"));
        Assert.Contains(errors, m => m.Contains("boom at end"));
    }

    [Fact]
    public void TweenMadeInACallbackStartsInThatSameFrame()
    {
        // A fade that ends by starting a sequence: the sequence's first callback fires in that frame.
        var fader = Make("Fader", o => o.AddComponent<Image>());
        var image = fader.GetComponent<Image>()!;
        long fadeEnded = -1;
        long firstStep = -1;
        image.TweenAlpha(1f, 0.1f).OnComplete(() =>
        {
            fadeEnded = World.Time.FrameCount;
            // Made while the tweens are being advanced, so the new sequence must be picked up in
            // the same pass and not wait a frame.
            World.Tweens.Sequence(fader).AppendCallback(() => firstStep = World.Time.FrameCount);
        });

        host.RunFrames(20);
        Assert.True(fadeEnded > 0);
        Assert.Equal(fadeEnded, firstStep);
    }

    [Fact]
    public void RunawayChainOfInstantTweensIsCutAndLogged()
    {
        var o = Make("Chain");
        var made = 0;
        void Next()
        {
            made++;
            // An empty sequence completes in its first frame, and a tween made in a callback
            // starts in that same frame, so this chain would never let the frame end.
            World.Tweens.Sequence(o).OnComplete(Next);
        }

        Next();
        host.RunFrame();
        Assert.True(made > 10_000);
        Assert.Contains(World.MemoryLog.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("next frame"));
        var before = made;
        host.RunFrame();
        // The chain is put off and not dropped: the next frame carries it on.
        Assert.True(made > before);
    }
}
