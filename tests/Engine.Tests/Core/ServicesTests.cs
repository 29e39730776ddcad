/*
 * Checks the two per-world registries: services, which are registered once and before the first
 * scene load, and Instances, which tracks live components in order. Marker feeds the second by
 * joining when created and leaving when destroyed, so the tests steer it by creating and
 * destroying scene objects.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Tests.Core;

public sealed class ServicesTests
{
    private interface IClock
    {
    }

    private sealed class Clock : IClock
    {
    }

    private sealed class Marker : Component
    {
        /// <summary>
        /// The list is fetched from the component's own world, so markers of different hosts do not
        /// mix.
        /// </summary>
        protected override void OnCreated() => World.State.Get<Instances<Marker>>().Join(this);

        protected override void OnDestroyed() => World.State.Get<Instances<Marker>>().Leave(this);
    }

    [Fact]
    public void RequireNamesTheMissingServiceAndFindAnswersNull()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<InvalidOperationException>(() => host.World.Services.Require<IClock>());
        Assert.Contains(nameof(IClock), e.Message);
        Assert.Null(host.World.Services.Find<IClock>());

        var clock = new Clock();
        host.World.Services.Register<IClock>(clock);
        Assert.Same(clock, host.World.Services.Require<IClock>());
    }

    [Fact]
    public void RegisteringTwiceOrAfterTheFirstSceneIsAnError()
    {
        using var host = new HeadlessHost();
        host.World.Services.Register<IClock>(new Clock());
        var twice = Assert.Throws<InvalidOperationException>(() => host.World.Services.Register<IClock>(new Clock()));
        Assert.Contains(nameof(IClock), twice.Message);

        host.World.Scenes.Register(0, "a", _ => { });
        host.World.Scenes.LoadNow(0);
        Assert.True(host.World.Services.IsFrozen);
        // The type argument is inferred as Clock, which has not been registered, unlike IClock.
        // The refusal thus comes from the freeze at the first load and not from the duplicate
        // rule, and the Find below shows that nothing was stored.
        var late = Assert.Throws<InvalidOperationException>(() => host.World.Services.Register(new Clock()));
        Assert.Contains(nameof(Clock), late.Message);
        Assert.Null(host.World.Services.Find<Clock>());
    }

    [Fact]
    public void InstancesNameTheLiveOnesInOrderAndTheNextTakesOver()
    {
        using var host = new HeadlessHost();
        Marker first = null!, second = null!, third = null!;
        host.World.Scenes.Register(0, "a", s =>
        {
            first = s.CreateObject("first").AddComponent<Marker>();
            second = s.CreateObject("second").AddComponent<Marker>();
            third = s.CreateObject("third").AddComponent<Marker>();
        });
        host.World.Scenes.LoadNow(0);
        var live = host.World.State.Get<Instances<Marker>>();
        Assert.Same(first, live.First);
        Assert.Same(third, live.Newest);

        // Taking away both ends leaves second as First and Newest alike. The frame is run before
        // looking because the test relies on the removals being done by its end.
        host.World.Destroy(first.SceneObject);
        host.World.Destroy(third.SceneObject);
        host.RunFrame();
        Assert.Same(second, live.First);
        Assert.Same(second, live.Newest);

        host.World.Destroy(second.SceneObject);
        host.RunFrame();
        Assert.Null(live.First);
        Assert.Null(live.Newest);
    }
}
