using HouseEscape.Engine.Hosting;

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

        Assert.False(registry.Clear(first));
        Assert.Same(second, registry.Get<Counter>());
        Assert.True(registry.Clear(second));
        Assert.Null(registry.Get<Counter>());
        Assert.False(registry.Has<Counter>());
    }

    [Fact]
    public void ADisposedWorldIsNoLongerCurrent()
    {
        var host = new HeadlessHost();
        host.RunFrame();
        host.Dispose();
        Assert.Null(World.Current);
    }
}
