/*
 * Checks that a component's routines and delayed calls end in the same way however it is
 * destroyed. Each case starts a guarded routine and a repeating call on a probe, destroys the
 * component or its object at once, at frame end or from within the routine, and compares the calls
 * recorded from disabled onward. More frames then show that nothing is left running.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Tests.Core;

public class TeardownTests
{
    public enum Way
    {
        ComponentNow,
        ObjectNow,
        ComponentAtFrameEnd,
        ObjectAtFrameEnd,
        ComponentFromItsOwnRoutine,
        ObjectFromItsOwnRoutine,
    }

    private static IEnumerator<Wait> Guarded(Probe p, Way way)
    {
        try
        {
            while (true)
            {
                p.Record("step");
                // Two frames run before the switch, so the count reaches 3 in the one frame that
                // the default case runs; the frame call raises it before the routine steps.
                if (p.Frames == 3 && way is Way.ComponentFromItsOwnRoutine)
                {
                    p.World.DestroyNow(p);
                    // The iterator cannot be disposed while it is executing, so the step goes on
                    // to its yield and the finally block follows.
                    p.Record("rest-of-step");
                }
                else if (p.Frames == 3 && way is Way.ObjectFromItsOwnRoutine)
                {
                    p.World.DestroyNow(p.SceneObject);
                    p.Record("rest-of-step");
                }

                yield return Wait.NextFrame;
            }
        }
        finally
        {
            p.Record("routine-finally");
        }
    }

    [Theory]
    [InlineData(Way.ComponentNow)]
    [InlineData(Way.ObjectNow)]
    [InlineData(Way.ComponentAtFrameEnd)]
    [InlineData(Way.ObjectAtFrameEnd)]
    [InlineData(Way.ComponentFromItsOwnRoutine)]
    [InlineData(Way.ObjectFromItsOwnRoutine)]
    public void EveryWayOfDestroyingEndsTheRoutinesAndDelayedCallsAlike(Way way)
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var p = host.AddProbe("p", calls);
        var destroyedEvents = new List<string>();
        host.World.ComponentDestroyed += c => destroyedEvents.Add(c.GetType().Name);
        host.RunFrame();
        p.StartRoutine(Guarded(p, way));
        // Half a second is 30 frames, so no ping falls into the setup and any later one would show
        // up in the 120 frames below.
        p.InvokeRepeating(nameof(Probe.Ping), 0.5f, 0.5f);
        host.RunFrame();
        calls.Clear();

        switch (way)
        {
            case Way.ComponentNow:
                host.World.DestroyNow(p);
                break;
            case Way.ObjectNow:
                host.World.DestroyNow(p.SceneObject);
                break;
            case Way.ComponentAtFrameEnd:
                host.World.Destroy(p);
                host.RunFrame();
                break;
            case Way.ObjectAtFrameEnd:
                host.World.Destroy(p.SceneObject);
                host.RunFrame();
                break;
            default:
                host.RunFrame();
                break;
        }

        // A routine that destroys its own object finishes its step before its finally blocks run.
        var ending = calls.SkipWhile(c => c != "p.disabled").ToList();
        Assert.Equal(
            way is Way.ComponentFromItsOwnRoutine or Way.ObjectFromItsOwnRoutine
                ? ["p.disabled", "p.destroyed", "p.rest-of-step", "p.routine-finally"]
                : ["p.disabled", "p.destroyed", "p.routine-finally"],
            ending);
        // Destroying the object must not raise the event again for its component.
        Assert.Equal(["Probe"], destroyedEvents);

        calls.Clear();
        host.RunFrames(120);
        Assert.Empty(calls);
        Assert.Equal(0, host.World.Routines.Count);
        Assert.Equal(0, host.World.DelayedCalls.Count);
    }
}
