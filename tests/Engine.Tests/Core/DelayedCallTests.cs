/*
 * Checks calls scheduled by method name on a Probe: when they fire, how they are cancelled and
 * what ends them. The probe writes each call into a list, and the host steps frames of which 60
 * make one second of game time, so frame counts stand for delays. Delays follow scaled time, and a
 * due call runs from the frame loop, not from inside Invoke.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Engine.Tests.Core;

public class DelayedCallTests
{
    [Fact]
    public void OnceAndRepeatingCallsRunOnScaledTime()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var p = host.AddProbe("p", calls);
        p.Frames = 0;
        host.RunFrame();
        p.Invoke(nameof(Probe.Ping), 1f);
        p.InvokeRepeating(nameof(Probe.Pong), 0.5f, 0.25f);
        Assert.True(p.IsInvoking());
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));

        // After 59 frames Pong has run at 0.5 and 0.75 s. Frame 60 reaches 1 s, which brings the
        // third Pong and the single Ping.
        host.RunFrames(59);
        Assert.DoesNotContain("p.ping", calls);
        Assert.Equal(2, calls.Count(c => c == "p.pong"));
        host.RunFrame();
        Assert.Equal(3, calls.Count(c => c == "p.pong"));
        Assert.Equal(1, calls.Count(c => c == "p.ping"));
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));

        host.World.Time.TimeScale = 0f;
        host.RunFrames(120);
        Assert.Equal(3, calls.Count(c => c == "p.pong"));
        host.World.Time.TimeScale = 1f;
        // The frozen 120 frames added no game time, so this second runs from 1 to 2 s and adds
        // Pongs at 1.25, 1.5, 1.75 and 2 s: 3 + 4 = 7.
        host.RunFrames(60);
        Assert.Equal(7, calls.Count(c => c == "p.pong"));
        Assert.Equal(1, calls.Count(c => c == "p.ping"));
    }

    [Fact]
    public void ZeroDelayRunsLaterInTheSameFrameAfterTheCallerReturns()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var p = host.AddProbe("p", calls);
        host.RunFrame();
        calls.Clear();
        p.Hook = (probe, call) =>
        {
            if (call == "frame")
            {
                // Clearing the hook first makes it fire once, so Ping is scheduled a single time.
                probe.Hook = null;
                probe.Invoke(nameof(Probe.Ping), 0f);
                probe.Record("returning");
            }
        };
        host.RunFrame();
        Assert.Equal(["p.frame", "p.returning", "p.ping"], calls);
    }

    [Fact]
    public void CancelByNameOrAllAndAMissingMethodIsAWarning()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var p = host.AddProbe("p", calls);
        p.InvokeRepeating(nameof(Probe.Ping), 0.1f, 0.1f);
        p.InvokeRepeating(nameof(Probe.Pong), 0.1f, 0.1f);
        p.CancelInvoke(nameof(Probe.Ping));
        host.RunFrames(12);
        Assert.DoesNotContain("p.ping", calls);
        Assert.Contains("p.pong", calls);

        p.CancelInvoke();
        calls.Clear();
        host.RunFrames(12);
        Assert.DoesNotContain(calls, c => c != "p.frame");

        p.Invoke("Nope", 0f);
        p.Invoke(nameof(Probe.Record), 0f); // takes an argument: not callable by name
        host.RunFrame();
        // Neither bad name stays pending: each is dropped with its own warning.
        Assert.False(p.IsInvoking());
        Assert.Equal(2, host.Lines(LogLevel.Warning).Count());
    }

    [Fact]
    public void CallsGoOnWhileHiddenAndEndWhenDestroyed()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var p = host.AddProbe("p", calls);
        p.InvokeRepeating(nameof(Probe.Ping), 0f, 0.5f);
        p.SceneObject.SetActive(false);
        host.RunFrames(60);
        Assert.Equal(3, calls.Count(c => c == "p.ping")); // at 0, 0.5 and 1 s

        host.World.Destroy(p.SceneObject);
        host.RunFrames(60);
        Assert.Equal(3, calls.Count(c => c == "p.ping"));
        // Destroying the object must also remove its entry from the world's queue, not just
        // silence it.
        Assert.Equal(0, host.World.DelayedCalls.Count);
    }
}
