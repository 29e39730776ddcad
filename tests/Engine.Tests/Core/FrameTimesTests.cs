/*
 * Checks that the world's times are fixed for the length of a frame, even if the real clock moves
 * on meanwhile. The tests push host.Clock forward by hand to imitate slow work, either inside a
 * component's frame or between two frames, and compare what the world reports.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Tests.Core;

public class FrameTimesTests
{
    /// <summary>In its frame: starts a one-second real wait, then lets <see cref="Work"/> take real time.</summary>
    private sealed class SlowStarter : Component
    {
        public Action? Work;
        /// <summary>
        /// Makes the component act in one frame only. The test sets it back to false to have it act
        /// again.
        /// </summary>
        public bool Began;
        public bool Ended;
        public double SeenRealTime = -1;

        protected override void OnFrame()
        {
            if (Began)
            {
                return;
            }

            Began = true;
            SeenRealTime = World.Time.RealTimeSinceStartup;
            // The wait is started before Work runs, so the first component sets its deadline
            // before the clock jumps and the second one after.
            StartRoutine(WaitASecond());
            Work?.Invoke();
        }

        private IEnumerator<Wait> WaitASecond()
        {
            yield return Wait.ForRealSeconds(1f);
            Ended = true;
        }
    }

    [Fact]
    public void RealDeadlinesSetInOneFrameMeasureFromTheFramesStartHoweverLongItsWorkTakes()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("root");
        var first = root.AddComponent<SlowStarter>();
        var second = root.AddComponent<SlowStarter>();
        host.RunFrames(3);

        // The first one's work takes half a second of real time, mid-frame.
        first.Began = second.Began = false;
        first.Work = () => host.Clock.Advance(TimeSpan.FromSeconds(0.5));
        host.RunFrame();
        // Half a second passed between the two readings, yet both must show the frame's start.
        Assert.Equal(first.SeenRealTime, second.SeenRealTime);

        // 120 frames are two seconds at the default step, enough for a one-second wait.
        Assert.True(host.RunUntil(() => first.Ended, 120));
        Assert.True(second.Ended);
    }

    [Fact]
    public void TheFramesTimesAreOneValueThatHoldsUntilTheNextFrame()
    {
        using var host = new HeadlessHost();
        host.RunFrames(10);
        var frame = host.World.Time.Frame;
        Assert.Equal(10, frame.FrameCount);
        Assert.Equal(10.0 / 60, frame.RealTime, 6);

        host.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(frame, host.World.Time.Frame);
        Assert.Equal(frame.RealTime, host.World.Time.RealTimeSinceStartup);

        host.RunFrame();
        // The five-second jump shows up in real time only with this frame, giving about 5.183 s.
        // Unscaled time adds up the frame steps alone and stays at 11/60, about 0.183 s.
        Assert.Equal(11.0 / 60 + 5, host.World.Time.RealTimeSinceStartup, 6);
        Assert.Equal(11.0 / 60, host.World.Time.UnscaledTime, 6);
    }
}
