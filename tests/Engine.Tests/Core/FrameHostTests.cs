/*
 * Checks the order of stages within a frame and the moment a loaded scene is announced. The
 * recording host, its driver and the stepped component append to one shared list, so the order of
 * its entries is the order in which the stages ran. The scene test uses a headless host instead
 * and collects activations and component steps in the same way.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Tests.Core;

public class FrameHostTests
{
    private sealed class RecordingHost : FrameHost
    {
        public RecordingHost(World world, List<string> order)
            : base(world)
        {
            Order = order;
        }

        public List<string> Order { get; }

        protected override float TakeFrameTime()
        {
            Order.Add("clock");
            // A quarter is exact in binary, so it prints as "0.25" in the entries the test
            // compares.
            return 0.25f;
        }

        protected override void ReadInput() => Order.Add("input");

        protected override void AfterStep(float delta) => Order.Add($"after {delta}");

        protected override void Draw() => Order.Add("draw");

        protected override void Pace() => Order.Add("pace");
    }

    private sealed class RecordingDriver(List<string> order) : IFrameDriver
    {
        /// <summary>
        /// A frame adds seven entries, so the driver is unfinished after the first frame and
        /// finished after the second, with fourteen.
        /// </summary>
        public bool IsFinished => order.Count > 8;

        public void BeforeFrame(World world) => order.Add("driver");
    }

    private sealed class Stepped : Component
    {
        /// <summary>
        /// Must be set before the first frame, as OnFrame uses it without a null check.
        /// </summary>
        public List<string> Order = null!;

        protected override void OnFrame() => Order.Add($"step {World.Time.UnscaledDeltaTime}");
    }

    [Fact]
    public void EveryHostRunsClockInputDriverStepDrawPaceInThatOrder()
    {
        var order = new List<string>();
        using var world = new World();
        var host = new RecordingHost(world, order) { Driver = new RecordingDriver(order) };
        host.World.CreateObject("o").AddComponent<Stepped>().Order = order;

        host.RunFrame();
        Assert.Equal(["clock", "input", "driver", "step 0.25", "after 0.25", "draw", "pace"], order);
        Assert.False(host.DriverFinished);
        host.RunFrame();
        Assert.True(host.DriverFinished);
    }

    [Fact]
    public void ASingleLoadAnnouncesItsSceneOnceBuiltAndBeforeItsFirstFrame()
    {
        using var host = new HeadlessHost();
        var scenes = host.World.Scenes;
        var seen = new List<string>();
        scenes.Register(0, "First", s => s.CreateObject("a"));
        scenes.Register(1, "Second", s => s.CreateObject("b").AddComponent<Stepped>().Order = seen);
        scenes.SceneActivated += s => seen.Add($"{s.Name} active {ReferenceEquals(s, scenes.ActiveScene)}");

        // LoadNow announces its scene at once, whereas LoadScene below leaves the list unchanged
        // until a frame runs. That frame announces the new scene before stepping its component.
        scenes.LoadNow(0);
        host.AddProbe("additive", new List<string>());
        scenes.LoadScene(1);
        Assert.Equal(["First active True"], seen);
        host.RunFrame();
        Assert.Equal(["First active True", "Second active True", $"step {HeadlessHost.DefaultStep}"], seen);
    }
}
