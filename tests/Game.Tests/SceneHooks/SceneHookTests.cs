/*
 * Checks the components that run lists of actions when their object is shown or hidden, and the
 * one that removes its object. Scenes are built in a headless world, actions that count or log are
 * put in the lists, and objects are then shown, hidden, destroyed or unloaded. Some effects are
 * checked straight after a call and others after a frame, because that timing is part of what is
 * tested.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.SceneHooks;

namespace HouseEscape.Game.Tests.SceneHooks;

public sealed class SceneHookTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void EnableListFiresAtSceneStartWhenShownAndOnEveryShow(bool startsShown, int firedAtStart)
    {
        var fired = 0;
        SceneObject obj = null!;
        host.World.Scenes.BuildAdditive("hooks", scene =>
        {
            obj = scene.CreateObject("Hooked");
            obj.AddComponent<OnEnableEvent>().onEnableEvent!.Add(() => fired++);
            // The action was added after the component and still fires once at the start, so
            // enabling waits until the build is over. An object hidden by then has not fired at
            // all, hence 0.
            obj.SetActive(startsShown);
        });
        Assert.Equal(firedAtStart, fired);

        host.RunFrame();
        obj.SetActive(false);
        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);

        // Two hide and show rounds add two firings whatever the start: 1 becomes 3, 0 becomes 2.
        Assert.Equal(firedAtStart + 2, fired);
    }

    [Fact]
    public void DisableListFiresOnHideUnloadAndDestroy()
    {
        var log = new List<string>();
        host.World.Scenes.Register(0, "a", scene =>
        {
            scene.CreateObject("Unloaded").AddComponent<OnDisableEvent>().onDisableEvent!.Add(() => log.Add("unloaded"));
            var destroyed = scene.CreateObject("Destroyed");
            destroyed.AddComponent<OnDisableEvent>().onDisableEvent!.Add(() => log.Add("destroyed"));
            var hidden = scene.CreateObject("Hidden");
            hidden.AddComponent<OnDisableEvent>().onDisableEvent!.Add(() => log.Add("hidden"));
        });
        // An empty scene, there so that loading it unloads the first one.
        host.World.Scenes.Register(1, "b", _ => { });
        var a = host.World.Scenes.LoadNow(0);
        host.RunFrame();
        Assert.Empty(log);

        a.Find("Hidden")!.SetActive(false);
        host.World.Destroy(a.Find("Destroyed")!);
        host.RunFrame();
        Assert.Equal(["hidden", "destroyed"], log);

        host.World.Scenes.LoadNow(1);
        // Comparing the whole list also proves that the hidden and destroyed objects do not fire a
        // second time when their scene unloads.
        Assert.Equal(["hidden", "destroyed", "unloaded"], log);
    }

    [Fact]
    public void AFailingActionIsLoggedAndTheRestStillRun()
    {
        var ran = false;
        host.World.Scenes.BuildAdditive("hooks", scene =>
        {
            var list = scene.CreateObject("Hooked").AddComponent<OnEnableEvent>().onEnableEvent!;
            // The failing action comes first, so the second can run only if the exception is
            // caught for that one action.
            list.Add(() => throw new InvalidOperationException("boom"));
            list.Add(() => ran = true);
        });

        Assert.True(ran);
        Assert.Contains(host.World.MemoryLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void NullListsAreSkipped()
    {
        host.World.Scenes.BuildAdditive("hooks", scene =>
        {
            var o = scene.CreateObject("Hooked");
            o.AddComponent<OnEnableEvent>().onEnableEvent = null;
            o.AddComponent<OnDisableEvent>().onDisableEvent = null;
            o.SetActive(false);
        });

        Assert.DoesNotContain(host.World.MemoryLog.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void DisableObjectRemovesTheObjectAndItsChildrenAtTheEndOfTheFrame()
    {
        SceneObject parent = null!, child = null!;
        ObjectDisabler disabler = null!;
        host.World.Scenes.BuildAdditive("hooks", scene =>
        {
            parent = scene.CreateObject("Note");
            child = scene.CreateObject("Text", parent);
            disabler = parent.AddComponent<ObjectDisabler>();
        });
        host.RunFrame();

        disabler.DisableObject();
        // The object is destroyed, not merely hidden, and that waits for the frame: right after
        // the call it is still alive and active.
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.ActiveInHierarchy);

        host.RunFrame();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The last loaded scene is the one built above, since additive scenes join those already
        // loaded.
        Assert.Null(host.World.Scenes.Loaded[^1].Find("Note"));
    }
}
