/*
 * Checks that async work fits into the frame loop: awaited delays follow the world's fake clock,
 * and continuations run through its synchronization context during RunFrame.
 */
using HouseEscape.Engine.Hosting;

namespace HouseEscape.Engine.Tests.Core;

public class TaskContextTests
{
    [Fact]
    public void ATaskDelayStartedInAFrameResumesOnTheMainThreadOnceTheFakeClockPassesIt()
    {
        using var host = new HeadlessHost();
        var p = host.AddProbe("p", new List<string>());
        var mainThread = Environment.CurrentManagedThreadId;
        long startedFrame = -1, resumedFrame = -1;
        var resumedThread = -1;
        SynchronizationContext? resumedContext = null;

        async Task WaitHalfASecond()
        {
            startedFrame = host.World.Time.FrameCount;
            await Task.Delay(TimeSpan.FromSeconds(0.5), host.World.Time.RealClock);
            resumedFrame = host.World.Time.FrameCount;
            resumedThread = Environment.CurrentManagedThreadId;
            resumedContext = SynchronizationContext.Current;
        }

        p.Hook = (probe, call) =>
        {
            if (call == "first")
            {
                // Starting from the first-frame call puts the await inside a running frame, where
                // the world's context is current to be captured.
                _ = WaitHalfASecond();
            }
        };

        // The delay starts in frame 1 and half a second is 30 frames, so it ends in frame 31, one
        // after these.
        host.RunFrames(30);
        Assert.Equal(1, startedFrame);
        Assert.Equal(-1, resumedFrame);
        host.RunFrame();
        Assert.Equal(31, resumedFrame);
        Assert.Equal(mainThread, resumedThread);
        Assert.Same(host.World.SyncContext, resumedContext);
    }

    [Fact]
    public void AThrowingContinuationIsLoggedAndTheNextOneStillRuns()
    {
        using var host = new HeadlessHost();
        var ran = false;
        host.World.SyncContext.Post(_ => throw new InvalidOperationException("bad continuation"), null);
        host.World.SyncContext.Post(_ => ran = true, null);
        // The exception must stay inside the step: RunFrame returns normally and goes on to the
        // second post.
        host.RunFrame();
        Assert.True(ran);
        Assert.Single(host.Lines(Engine.Logging.LogLevel.Error));
    }
}
