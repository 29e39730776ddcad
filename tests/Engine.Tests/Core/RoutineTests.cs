/*
 * Checks when routines start, resume, stop and end. Test iterators write to a list at each step,
 * so the list shows the frame in which a step ran. StartRoutine runs the iterator up to its first
 * yield before returning, and later steps run inside RunFrame, where a frame lasts a sixtieth of a
 * second. A wait of n seconds therefore comes due on frame n times 60, in scaled or real time.
 * Handles stop single routines, and the world's routine count shows whether ended ones were
 * dropped.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Logs start at once and after0, after1 and so on as each wait ends, so two waits give three
    /// entries in full.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> into, params Wait[] waits)
    {
        into.Add("start");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            into.Add($"after{i}");
        }
    }

    [Theory]
    [InlineData(WaitKind.ScaledSeconds)]
    [InlineData(WaitKind.RealSeconds)]
    public void FifteenSecondsOfSixtiethFramesResumeOnFrame900(WaitKind kind)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var p = host.AddProbe("p", new List<string>());
        p.StartRoutine(Steps(log, new Wait(kind, 15f)));
        Assert.Equal(["start"], log);

        // 15 seconds times 60 frames is 900, so a clock that drifts a little by adding up rounded
        // steps could resume a frame off.
        host.RunFrames(899);
        Assert.Equal(["start"], log);
        host.RunFrame();
        Assert.Equal(["start", "after0"], log);
    }

    [Fact]
    public void NextFrameWaitsOneFrameAndTheHandleStopsTheRoutine()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var p = host.AddProbe("p", calls);
        host.RunFrame();
        calls.Clear();

        var handle = p.StartRoutine(p.EveryFrame());
        Assert.True(handle.IsValid);
        Assert.Equal(["p.routine0"], calls);
        host.RunFrames(2);
        // Within a frame the component's own frame call comes before its routines step.
        Assert.Equal(["p.routine0", "p.frame", "p.routine1", "p.frame", "p.routine2"], calls);

        calls.Clear();
        p.StopRoutine(handle);
        // Stopping twice, or with a default handle, has to be harmless.
        p.StopRoutine(handle);
        p.StopRoutine(default);
        host.RunFrame();
        Assert.Equal(["p.frame"], calls);
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledWaitsButNotRealOnes()
    {
        using var host = new HeadlessHost();
        var scaled = new List<string>();
        var real = new List<string>();
        var p = host.AddProbe("p", new List<string>());
        host.World.Time.TimeScale = 0f;
        p.StartRoutine(Steps(scaled, Wait.ForSeconds(1f)));
        p.StartRoutine(Steps(real, Wait.ForRealSeconds(1f)));
        // 120 frames are two real seconds, enough for the real wait, while scaled time stands
        // still.
        host.RunFrames(120);
        Assert.Equal(["start"], scaled);
        Assert.Equal(["start", "after0"], real);

        host.World.Time.TimeScale = 1f;
        host.RunFrames(60);
        Assert.Equal(["start", "after0"], scaled);
    }

    [Fact]
    public void RoutinesEndWhenTheObjectIsHiddenOrDestroyedAndAreNotResumed()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var p = host.AddProbe("p", calls);
        var parent = host.World.CreateObject("parent");
        p.SceneObject.SetParent(parent);
        p.StartRoutine(p.EveryFrame());

        parent.SetActive(false);
        parent.SetActive(true);
        host.RunFrames(3);
        // Hiding through the parent ends the routine, so only the entry from its start exists
        // after showing again.
        Assert.Equal(1, calls.Count(c => c.StartsWith("p.routine", StringComparison.Ordinal)));
        Assert.Equal(0, host.World.Routines.Count);

        // Disabling the component alone leaves its routines running.
        p.StartRoutine(p.EveryFrame());
        p.Enabled = false;
        host.RunFrame();
        Assert.Equal(1, host.World.Routines.Count);

        host.World.Destroy(p.SceneObject);
        host.RunFrames(2);
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void StartingOnAHiddenObjectWarnsAndRunsNothing()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var p = host.AddProbe("p", new List<string>(), hidden: true);
        var handle = p.StartRoutine(Steps(log, Wait.NextFrame));
        host.RunFrames(2);
        Assert.False(handle.IsValid);
        Assert.Empty(log);
        Assert.Single(host.Lines(LogLevel.Warning));

        var byName = p.StartRoutine("NoSuchRoutine");
        Assert.False(byName.IsValid);
        Assert.Equal(2, host.Lines(LogLevel.Warning).Count());
    }

    [Fact]
    public void ARoutineThatStopsItselfAndStartsAnotherInItsFirstStepLeavesTheNewOneRunning()
    {
        using var host = new HeadlessHost();
        var p = host.AddProbe("p", new List<string>());
        var log = new List<string>();

        IEnumerator<Wait> Replacer()
        {
            // This runs inside StartRoutine's first step, so the stop must hit the replacer itself
            // and not the routine started after it.
            p.StopAllRoutines();
            p.StartRoutine(Steps(log, Wait.NextFrame, Wait.NextFrame));
            yield break;
        }

        p.StartRoutine(Replacer());
        host.RunFrames(3);
        Assert.Equal(["start", "after0", "after1"], log);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void ABadWaitCountsAsZero(float seconds)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var p = host.AddProbe("p", new List<string>());
        p.StartRoutine(Steps(log, Wait.ForSeconds(seconds), Wait.ForRealSeconds(seconds)));
        // Each zero wait still costs one frame, so two waits need two frames.
        host.RunFrames(2);
        Assert.Equal(["start", "after0", "after1"], log);
    }
    private static IEnumerator<Wait> Tagged(List<string> into, string tag, Wait wait, Func<bool>? until = null)
    {
        // Without until the body runs once; with it, the tag is logged after each wait until the
        // condition holds.
        do
        {
            yield return wait;
            into.Add(tag);
        }
        while (until is not null && !until());
    }

    [Fact]
    public void RoutinesDueInTheSameFrameStepInStartOrderWhateverTheirDeadlines()
    {
        using var host = new HeadlessHost();
        var p = host.AddProbe("p", new List<string>());
        var log = new List<string>();

        // Deadlines run the other way from the starts; all four come due on frame 60.
        p.StartRoutine(Tagged(log, "next", Wait.NextFrame, () => host.World.Time.FrameCount >= 60));
        p.StartRoutine(Tagged(log, "scaled1.00", Wait.ForSeconds(1f)));
        // 0.99 seconds is 59.4 frames and 0.995 is 59.7, so both round up to frame 60 alongside
        // the full second.
        p.StartRoutine(Tagged(log, "scaled0.99", Wait.ForSeconds(0.99f)));
        p.StartRoutine(Tagged(log, "real0.995", Wait.ForRealSeconds(0.995f)));
        host.RunFrames(59);
        // The next-frame routine logs on each of the 59 frames; on the 60th its condition turns
        // true and it ends with the others.
        Assert.Equal(Enumerable.Repeat("next", 59), log);

        log.Clear();
        host.RunFrame();
        Assert.Equal(["next", "scaled1.00", "scaled0.99", "real0.995"], log);
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void AStepThatStopsALaterDueRoutineAndStartsANewOneRunsNeitherAgainThatFrame()
    {
        using var host = new HeadlessHost();
        var p = host.AddProbe("p", new List<string>());
        var log = new List<string>();
        RoutineHandle victim = default;

        IEnumerator<Wait> Stopper()
        {
            yield return Wait.ForSeconds(1f);
            // victim is read on frame 60, long after the assignment below; Stopper started first,
            // so it steps before the routine it stops.
            p.StopRoutine(victim);

            // Likely to reuse the stopped routine's pooled entry.
            p.StartRoutine(Steps(log, Wait.ForSeconds(0f)));
        }

        p.StartRoutine(Stopper());
        victim = p.StartRoutine(Tagged(log, "victim", Wait.ForSeconds(1f)));
        host.RunFrames(60);
        // start is written within StartRoutine; the zero wait then holds after0 back to the next
        // frame.
        Assert.Equal(["start"], log);
        Assert.False(p.World.Routines.IsRunning(victim));

        host.RunFrame();
        Assert.Equal(["start", "after0"], log);

        // The old handle names nothing now, even if its entry serves another routine.
        var next = p.StartRoutine(Tagged(log, "next", Wait.ForSeconds(1f)));
        p.StopRoutine(victim);
        Assert.True(p.World.Routines.IsRunning(next));
    }

    [Fact]
    public void StoppingMostOfManyWaitingRoutinesLeavesTheRestOnTime()
    {
        using var host = new HeadlessHost();
        var p = host.AddProbe("p", new List<string>());
        var log = new List<string>();
        var handles = new List<RoutineHandle>();
        for (var i = 0; i < 2000; i++)
        {
            // Even entries wait 1 + i/1000 scaled seconds and odd ones one real second, so both
            // kinds of wait are present in bulk.
            handles.Add(p.StartRoutine(Tagged(log, $"r{i}", i % 2 == 0 ? Wait.ForSeconds(1f + (i * 0.001f)) : Wait.ForRealSeconds(1f))));
        }

        // Everything but every 500th one: enough ended routines to be swept from the queues.
        for (var i = 0; i < handles.Count; i++)
        {
            if (i % 500 != 0)
            {
                p.StopRoutine(handles[i]);
            }
        }

        // Indexes 0, 500, 1000 and 1500 remain, due after 1, 1.5, 2 and 2.5 seconds; 180 frames in
        // all make 3 seconds, enough for the last.
        Assert.Equal(4, host.World.Routines.Count);
        host.RunFrames(59);
        Assert.Empty(log);
        host.RunFrame();
        Assert.Equal(["r0"], log);
        host.RunFrames(120);
        Assert.Equal(["r0", "r500", "r1000", "r1500"], log);
        Assert.Equal(0, host.World.Routines.Count);
    }
}
