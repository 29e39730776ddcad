using HouseEscape.Engine.Hosting;

namespace HouseEscape.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void OneFrameRunsItsPhasesInTheDocumentedOrder()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Probe a = null!, b = null!;
        host.World.Scenes.BuildAdditive("level", scene =>
        {
            a = scene.CreateObject("a").AddComponent<Probe>();
            b = scene.CreateObject("b").AddComponent<Probe>();
            var k = scene.CreateObject("k").AddComponent<Probe>();
            foreach (var (p, label) in new[] { (a, "a"), (b, "b"), (k, "k") })
            {
                p.Label = label;
                p.Calls = calls;
            }

            // Kept objects live in the first scene, so they run before the level's even though created last.
            host.World.KeepAcrossLoads(k.SceneObject);
        });

        Assert.Equal(["a.created", "a.enabled", "b.created", "b.enabled", "k.created", "k.enabled"], calls);

        calls.Clear();
        a.Hook = (p, call) =>
        {
            if (call == "first")
            {
                p.StartRoutine(p.EveryFrame());
            }
        };
        host.RunFrame();
        Assert.Equal(["a.first", "a.routine0", "b.first", "k.first", "k.frame", "a.frame", "b.frame"], calls);

        calls.Clear();
        a.Hook = (p, call) =>
        {
            if (call != "frame")
            {
                return;
            }

            p.Invoke(nameof(Probe.Ping), 0f);
            _ = Continue(p);
            host.World.Destroy(b.SceneObject);
            p.Record("frame-end");
        };
        host.RunFrame();
        Assert.Equal(
            ["k.frame", "a.frame", "a.frame-end", "b.frame", "a.routine1", "a.ping", "a.continuation", "b.disabled", "b.destroyed"],
            calls);
    }

    private static async Task Continue(Probe p)
    {
        await Task.Yield();
        p.Record("continuation");
    }
}
