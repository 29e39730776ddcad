/*
 * Checks that World.Current follows nested scopes and that run state belongs to one world. Enter
 * makes a world current until its scope is disposed, then gives back the one before; stepping or
 * loading a world does the same around its own work. The tests use two hosts at once, so a leak
 * from one into the other shows up as the wrong world or value.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Tests.Core;

public sealed class WorldScopeTests
{
    private sealed class Counter
    {
        public int Value { get; set; }
    }

    /// <summary>
    /// Inside this class the name hides the shared Probe of the same namespace. It notes which
    /// world was current during its frame; the builder fills in the other property.
    /// </summary>
    private sealed class Probe : Component
    {
        public World? SeenOnFrame { get; private set; }

        public World? SeenWhileBuilt { get; set; }

        protected override void OnFrame() => SeenOnFrame = World.Current;
    }

    [Fact]
    public void MakingAWorldLeavesNoneCurrentAndScopesNestAndRestore()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        Assert.Null(World.Current);

        using (a.World.Enter())
        {
            Assert.Same(a.World, World.Current);
            using (b.World.Enter())
            {
                Assert.Same(b.World, World.Current);
            }

            // Stepping another world inside a's scope hands a back afterwards.
            b.RunFrame();
            Assert.Same(a.World, World.Current);
        }

        Assert.Null(World.Current);
    }

    [Fact]
    public void DisposingASecondWorldLeavesTheFirstCurrent()
    {
        using var first = new HeadlessHost();
        using (first.World.Enter())
        {
            var second = new HeadlessHost();
            second.RunFrame();
            // The second world has already entered and left its scope once in RunFrame. Disposing
            // it must not clear or replace a current world that is not its own.
            second.Dispose();
            Assert.Same(first.World, World.Current);
        }
    }

    [Fact]
    public void StepAndSceneBuildingRunInsideTheirWorld()
    {
        using var a = new HeadlessHost();
        using var other = new HeadlessHost();
        Probe probe = null!;
        a.World.Scenes.Register(0, "a", s =>
        {
            probe = s.CreateObject("probe").AddComponent<Probe>();
            probe.SeenWhileBuilt = World.Current;
        });

        // Another world is made current on purpose: both probe readings can be a.World only if
        // LoadNow and RunFrame enter their own world.
        using (other.World.Enter())
        {
            a.World.Scenes.LoadNow(0);
            a.RunFrame();
        }

        Assert.Same(a.World, probe.SeenWhileBuilt);
        Assert.Same(a.World, probe.SeenOnFrame);
    }

    [Fact]
    public void RunStateIsOnePerTypeAndPerWorld()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        a.World.State.Get<Counter>().Value = 1;
        b.World.State.Get<Counter>().Value = 2;
        Assert.Equal(1, a.World.State.Get<Counter>().Value);
        Assert.Equal(2, b.World.State.Get<Counter>().Value);

        // A seeded state is the one later reads get; seeding after first use is refused.
        var seeded = new Counter { Value = 7 };
        using var c = new HeadlessHost();
        c.World.State.Add(seeded);
        Assert.Same(seeded, c.World.State.Get<Counter>());
        // The factory would build a different Counter, so getting the same object back shows it is
        // passed over when a state exists.
        Assert.Same(seeded, c.World.State.Get(0, static _ => new Counter()));
        // The Get calls above have already created a's Counter, and replacing it now would leave
        // earlier readers with a stale object.
        Assert.Throws<InvalidOperationException>(() => a.World.State.Add(new Counter()));
    }
}
