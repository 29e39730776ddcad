/*
 * Checks how scenes are queued, swapped, kept and refused, by reading the order of lifecycle
 * calls. HostWithScenes registers three scenes whose probes write to one shared list, and the
 * tests load by index, run frames and compare that list. LoadNow swaps at once and sets the
 * starting scene, while LoadScene and LoadSceneInBackground take effect in the next RunFrame.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Engine.Tests.Core;

public class SceneTests
{
    private static (HeadlessHost Host, List<string> Calls) HostWithScenes()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        foreach (var (index, name) in new[] { (0, "Boot"), (1, "Menu"), (2, "Level") })
        {
            host.World.Scenes.Register(index, name, scene =>
            {
                var p = scene.CreateObject(name).AddComponent<Probe>();
                // Label and list are set after AddComponent, yet the tests expect "Level.created"
                // in the shared list. OnCreated therefore has to run after this builder has set
                // them, or the call would land as "p.created" in the probe's own default list.
                p.Label = name;
                p.Calls = calls;
            });
        }

        return (host, calls);
    }

    [Fact]
    public void SingleLoadReplacesTheSceneOnTheNextFrameAndKeptObjectsSurvive()
    {
        var (host, calls) = HostWithScenes();
        using var _ = host;
        Assert.Equal(3, host.World.Scenes.SceneCount);
        host.World.Scenes.LoadNow(0);
        var kept = host.World.CreateObject("kept").AddComponent<Probe>();
        kept.Label = "kept";
        kept.Calls = calls;
        host.World.KeepAcrossLoads(kept.SceneObject);
        // Uses up the first-frame calls of Boot and kept, so that kept adds just "kept.frame" to
        // the list checked below.
        host.RunFrame();
        calls.Clear();

        host.World.Scenes.LoadScene(2);
        Assert.Equal("Boot", host.World.Scenes.ActiveScene!.Name);
        Assert.True(host.World.Scenes.HasPendingLoad);
        Assert.Empty(calls);

        host.RunFrame();
        Assert.Equal("Level", host.World.Scenes.ActiveScene!.Name);
        Assert.Equal(2, host.World.Scenes.ActiveScene.BuildIndex);
        Assert.Single(host.World.Scenes.Loaded);
        // The old scene is torn down before the new one is created, and Level gets its first-frame
        // call before the frame calls go round. Boot has no frame entry because the swap comes
        // ahead of them.
        Assert.Equal(
            ["Boot.disabled", "Boot.destroyed", "Level.created", "Level.enabled", "Level.first", "kept.frame", "Level.frame"],
            calls);
        Assert.False(kept.IsDestroyed);
        Assert.Same(host.World.Scenes.Persistent, kept.SceneObject.Scene);
    }

    [Fact]
    public void BackgroundLoadIsDoneOnceTheSceneIsSwappedIn()
    {
        var (host, _) = HostWithScenes();
        using var h = host;
        host.World.Scenes.LoadNow(0);
        var op = host.World.Scenes.LoadSceneInBackground(1);
        Assert.False(op.IsDone);
        Assert.True(op.Progress < 1f);
        host.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Menu", host.World.Scenes.ActiveScene!.Name);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void ABadIndexIsOneErrorLineAndNothingElse(int index)
    {
        var (host, calls) = HostWithScenes();
        using var h = host;
        host.World.Scenes.LoadNow(1);
        host.RunFrame();
        calls.Clear();
        host.World.MemoryLog.Clear();

        host.World.Scenes.LoadScene(index);
        var op = host.World.Scenes.LoadSceneInBackground(index);
        host.RunFrame();

        Assert.False(op.IsDone);
        Assert.Equal(["Menu.frame"], calls);
        // One error for each of the two refused calls. The lone "Menu.frame" above shows that the
        // active scene was neither unloaded nor rebuilt.
        Assert.Equal(2, host.World.MemoryLog.Entries.Count);
        Assert.All(host.World.MemoryLog.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
        Assert.Equal("Menu", host.World.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void ADestroyedCallThatBuildsASceneDuringAnUnloadDoesNotBreakTheLoad()
    {
        var (host, calls) = HostWithScenes();
        using var h = host;
        host.World.Scenes.LoadNow(0);
        var boot = host.World.Scenes.FindFirst<Probe>()!;
        // The hook runs inside Boot's OnDestroyed, so a scene is added while the unload is still
        // under way. The checks ask that Menu is loaded and running, and leave open whether "late"
        // stays loaded too.
        boot.Hook = (_, call) =>
        {
            if (call == "destroyed")
            {
                host.World.Scenes.BuildAdditive("late", s => s.CreateObject("late"));
            }
        };
        host.World.Scenes.LoadScene(1);
        host.RunFrame();
        Assert.Contains("Menu.first", calls);
        Assert.Contains(host.World.Scenes.Loaded, s => s.Name == "Menu");
    }
}
