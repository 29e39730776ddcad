/*
 * Checks that HeadlessRunner.Loop steps a world as HeadlessHost.RunFrames does, and that a level
 * past its start-up runs without allocating. The tests drive their hosts for a fixed number of
 * frames, then compare the frame a routine resumed on, or the bytes allocated.
 */
using HouseEscape.Desktop.Hosting;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;

namespace HouseEscape.Desktop.Tests;

public class HeadlessLoopTests
{
    private sealed class RealWait : Component
    {
        /// <summary>
        /// Stays at -1 until the wait ends, so a routine that does not resume cannot pass for frame
        /// 900.
        /// </summary>
        public long ResumedOnFrame { get; private set; } = -1;

        public IEnumerator<Wait> Wait15()
        {
            yield return Wait.ForRealSeconds(15f);
            ResumedOnFrame = World.Time.FrameCount;
        }
    }

    private static RealWait Add(HeadlessHost host)
    {
        // BuildAdditive has to run the callback before it returns, since the next statement uses
        // the probe it assigns.
        RealWait probe = null!;
        host.World.Scenes.BuildAdditive("probe", s => probe = s.CreateObject("probe").AddComponent<RealWait>());
        // Started before the first frame, as the engine's own routine tests do: 900 steps make 15 s.
        probe.StartRoutine(probe.Wait15());
        return probe;
    }

    [Fact]
    public void TheRunnerAndTheTestHostResumeAFifteenSecondRealWaitOnTheSameFrame()
    {
        using var byRunner = new HeadlessHost();
        using var byHost = new HeadlessHost();
        var runnerProbe = Add(byRunner);
        var hostProbe = Add(byHost);

        // 1000 frames leave 100 beyond the expected frame 900, so a slightly late resume shows its
        // frame number rather than -1.
        HeadlessRunner.Loop(byRunner, 1000, new FrameStats(1000));
        byHost.RunFrames(1000);

        Assert.Equal(900, hostProbe.ResumedOnFrame);
        Assert.Equal(hostProbe.ResumedOnFrame, runnerProbe.ResumedOnFrame);
    }

    [Fact]
    public void SteadyLevelFramesAllocateNothing()
    {
        using var data = new TempFolder();
        using var host = new HeadlessHost(data.Path);
        var options = HostOptions.Parse(["--headless", "--scene", "2", "--data-dir", data.Path], out _)!;
        host.Driver = GameSetup.Start(host.World, options);
        // Past the level's start-up: its banner, the first objective, the first flickers.
        HeadlessRunner.Loop(host, 600, null);

        var allocated = SteadyAllocation.Of(() => HeadlessRunner.Loop(host, 3000, null));

        Assert.Equal("Level", host.World.Scenes.ActiveScene?.Name);
        Assert.Equal(0, allocated);
    }
}
