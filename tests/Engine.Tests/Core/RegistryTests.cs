/*
 * Checks the per-world store that holds one value for each type, and which world counts as the
 * current one. Two hosts show that values stay apart while stepping a host makes its world
 * current. A store on its own shows replacing and clearing, and a loaded scene shows the lookup
 * that falls back to searching when nothing live is registered.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Tests.Core;

public sealed class RegistryTests
{
    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void EachWorldKeepsItsOwnValuesAndTheCurrentWorldFollowsStepping()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        a.World.Registry.GetOrCreate<Counter>().Value = 1;
        b.World.Registry.GetOrCreate<Counter>().Value = 2;

        // The world built last is current until another one is stepped.
        Assert.Same(b.World, World.Current);
        a.RunFrame();
        Assert.Same(a.World, World.Current);
        Assert.Equal(1, World.Current!.Registry.Get<Counter>()!.Value);
        b.RunFrame();
        Assert.Equal(2, World.Current!.Registry.Get<Counter>()!.Value);
    }

    [Fact]
    public void ClearOnlyRemovesTheValueStillRegistered()
    {
        var registry = new WorldRegistry();
        var first = new Counter();
        var second = new Counter();
        registry.Set(first);
        registry.Set(second);

        // Clear compares the given object with the stored one, so an owner that was already
        // replaced cannot remove its successor.
        Assert.False(registry.Clear(first));
        Assert.Same(second, registry.Get<Counter>());
        Assert.True(registry.Clear(second));
        Assert.Null(registry.Get<Counter>());
        Assert.False(registry.Has<Counter>());
    }

    private sealed class Marker : Component
    {
    }

    [Fact]
    public void RegisteredOrFirstPrefersTheLiveRegisteredOneAndOnlyReads()
    {
        using var host = new HeadlessHost();
        Marker first = null!, second = null!;
        host.World.Scenes.Register(0, "a", s =>
        {
            first = s.CreateObject("first").AddComponent<Marker>();
            second = s.CreateObject("second").AddComponent<Marker>();
        });
        host.World.Scenes.LoadNow(0);

        // Nothing registered: the first in the scenes, and the search registers nothing.
        Assert.Same(first, host.World.RegisteredOrFirst<Marker>());
        Assert.False(host.World.Registry.Has<Marker>());

        host.World.Registry.Set(second);
        Assert.Same(second, host.World.RegisteredOrFirst<Marker>());

        // The registered one gone: searched anew.
        host.World.Destroy(second.SceneObject);
        // The destroy takes hold at the end of this step, after which the lookup must pass over
        // the entry registered for second.
        host.RunFrame();
        Assert.Same(first, host.World.RegisteredOrFirst<Marker>());
        host.World.Destroy(first.SceneObject);
        host.RunFrame();
        Assert.Null(host.World.RegisteredOrFirst<Marker>());
    }

    [Fact]
    public void ADisposedWorldIsNoLongerCurrent()
    {
        // No using here, because the effect of Dispose itself is checked.
        var host = new HeadlessHost();
        host.RunFrame();
        host.Dispose();
        Assert.Null(World.Current);
    }
}
