/*
 * Checks the order and number of lifecycle calls that a component receives as it is created,
 * shown, hidden, enabled and destroyed. Tests build objects through BuildAdditive or CreateObject,
 * act on them, step the headless host by whole frames and compare the strings that Probe wrote to
 * a list. Clearing the list after the setup frame leaves just the calls caused by the next action.
 * Destroy waits for the end of a frame, while SetActive and DestroyNow call back at once, so where
 * RunFrame stands matters.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void HiddenAtStartIsCreatedOnceAndStartsOnlyWhenShown()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var p = host.AddProbe("p", calls, hidden: true);
        host.RunFrames(3);
        // A hidden object still gets its created call during the build, but three frames add
        // neither first nor frame.
        Assert.Equal(["p.created"], calls);

        calls.Clear();
        p.SceneObject.SetActive(true);
        Assert.Equal(["p.enabled"], calls);
        host.RunFrames(2);
        // The enabled call comes inside SetActive, the first-frame call waits for the next step,
        // and that same step also gives a frame call, so two frames yield one first and two frame
        // entries.
        Assert.Equal(["p.enabled", "p.first", "p.frame", "p.frame"], calls);
    }

    [Fact]
    public void ShowHideOfSelfParentAndFlagToggleEnabledAndFirstFrameRunsOnce()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Probe p = null!;
        SceneObject parent = null!;
        host.World.Scenes.BuildAdditive("s", scene =>
        {
            parent = scene.CreateObject("parent");
            p = scene.CreateObject("child", parent).AddComponent<Probe>();
            p.Calls = calls;
        });
        host.RunFrame();
        calls.Clear();

        p.SceneObject.SetActive(false);
        host.RunFrames(2);
        p.SceneObject.SetActive(true);
        host.RunFrame();
        // The two hidden frames add nothing, and the first-frame call already spent in the setup
        // frame does not come back on showing.
        Assert.Equal(["p.disabled", "p.enabled", "p.frame"], calls);

        calls.Clear();
        parent.SetActive(false);
        // Hiding the parent changes the child's effective state but not its own flag, which lets
        // the child return when the parent is shown.
        Assert.False(p.SceneObject.ActiveInHierarchy);
        Assert.True(p.SceneObject.ActiveSelf);
        host.RunFrame();
        parent.SetActive(true);
        host.RunFrame();
        Assert.Equal(["p.disabled", "p.enabled", "p.frame"], calls);

        calls.Clear();
        p.Enabled = false;
        host.RunFrame();
        p.Enabled = true;
        p.Enabled = true;
        host.RunFrame();
        Assert.Equal(["p.disabled", "p.enabled", "p.frame"], calls);

        calls.Clear();
        host.World.Destroy(p.SceneObject);
        host.RunFrame();
        host.RunFrame();
        // A requested destroy is carried out at the end of the next step, so the object still gets
        // one frame call before disabled and destroyed; the second step adds nothing.
        Assert.Equal(["p.frame", "p.disabled", "p.destroyed"], calls);
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void BuilderDefersCreationUntilFieldsAreSetButRunTimeAddCreatesAtOnce()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        host.World.Scenes.BuildAdditive("s", scene =>
        {
            var p = scene.CreateObject("o").AddComponent<Probe>();
            p.Calls = seen;
            p.Label = "fromBuilder";
        });
        // Label and Calls are assigned after AddComponent, yet both entries carry the new label,
        // since the build holds the calls back until its callback has returned.
        Assert.Equal(["fromBuilder.created", "fromBuilder.enabled"], seen);

        seen.Clear();
        var late = host.World.CreateObject("late").AddComponent<Probe>();
        Assert.Empty(seen); // created before any field could be set: the probe wrote to its own list
        Assert.Equal(["p.created", "p.enabled"], late.Calls);
        host.RunFrame();
        Assert.Equal(["p.created", "p.enabled", "p.first", "p.frame"], late.Calls);
    }

    [Fact]
    public void ComponentsCreatedDuringABuildStillGetCreatedWhenACreatedCallBuildsAnotherScene()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        host.World.Scenes.BuildAdditive("outer", scene =>
        {
            var first = scene.CreateObject("first").AddComponent<Probe>();
            first.Label = "first";
            first.Calls = calls;
            // The nested build runs while the outer one is still handing out created calls, so the
            // outer's pending work must survive it; second is the one that could be lost.
            first.Hook = (_, call) =>
            {
                if (call == "created")
                {
                    host.World.Scenes.BuildAdditive("inner", s =>
                    {
                        var inner = s.CreateObject("inner").AddComponent<Probe>();
                        inner.Label = "inner";
                        inner.Calls = calls;
                    });
                }
            };
            var second = scene.CreateObject("second").AddComponent<Probe>();
            second.Label = "second";
            second.Calls = calls;
        });

        Assert.Contains("second.created", calls);
        Assert.Contains("inner.created", calls);
    }

    [Fact]
    public void DestroyAtFrameEndTakesChildrenDestroyNowIsImmediateAndDelayedDestroyUsesScaledTime()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Probe root = null!, child = null!, now = null!, later = null!;
        host.World.Scenes.BuildAdditive("s", scene =>
        {
            var r = scene.CreateObject("root");
            root = r.AddComponent<Probe>();
            child = scene.CreateObject("child", r).AddComponent<Probe>();
            now = scene.CreateObject("now").AddComponent<Probe>();
            later = scene.CreateObject("later").AddComponent<Probe>();
            (root.Label, child.Label, now.Label, later.Label) = ("root", "child", "now", "later");
            foreach (var p in new[] { root, child, now, later })
            {
                p.Calls = calls;
            }
        });
        host.RunFrame();
        calls.Clear();

        host.World.Destroy(root.SceneObject);
        // Destroy only marks the object here; DestroyNow below has finished by the time it
        // returns.
        Assert.False(root.SceneObject.IsDestroyed);
        Assert.True(root.SceneObject.IsDestroyPending);
        host.World.DestroyNow(now.SceneObject);
        Assert.Equal(["now.disabled", "now.destroyed"], calls);

        host.World.Destroy(later.SceneObject, 1f);
        host.RunFrame();
        Assert.True(root.SceneObject.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(host.World.Scenes.Loaded[0].RootObjects, o => o.Name is "root" or "now");

        host.World.Time.TimeScale = 0f;
        host.RunFrames(120);
        Assert.False(later.IsDestroyed);
        host.World.Time.TimeScale = 1f;
        // One second is 60 frames of a sixtieth each: one ran before the freeze, the 120 frozen
        // frames count for nothing, and 58 more make 59, so the next one destroys it.
        host.RunFrames(58);
        Assert.False(later.IsDestroyed);
        host.RunFrame();
        Assert.True(later.IsDestroyed);
        Assert.Equal(1, calls.Count(c => c == "later.destroyed"));
    }

    [Fact]
    public void DisabledCallThatAddsAComponentToTheDyingObjectDoesNotBreakTheDestroy()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var p = host.AddProbe("p", calls);
        p.Hook = (probe, call) =>
        {
            if (call == "disabled")
            {
                // The component joins the object while it is being torn down, so the destroy has
                // to reach a component that was absent when it began.
                probe.SceneObject.AddComponent<MarkedComponent>();
            }
        };
        host.RunFrame();
        host.World.DestroyNow(p.SceneObject);
        Assert.True(p.SceneObject.IsDestroyed);
        Assert.All(p.SceneObject.Components, c => Assert.True(c.IsDestroyed));
        host.RunFrame();
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObjectAndSiblings()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var p = host.AddProbe("p", calls);
        var marked = p.SceneObject.AddComponent<MarkedComponent>();
        host.RunFrame();
        calls.Clear();
        host.World.Destroy(p);
        host.RunFrame();
        Assert.Equal(["p.frame", "p.disabled", "p.destroyed"], calls);
        Assert.Same(marked, p.SceneObject.GetComponent<IMarker>());
        Assert.Null(p.SceneObject.GetComponent<Probe>());
        Assert.False(p.SceneObject.IsDestroyed);
    }

    [Fact]
    public void OverloadsOfLifecycleNamesDoNotConfuseTheCallbackLookUp()
    {
        using var host = new HeadlessHost();
        var c = host.World.CreateObject("o").AddComponent<OverloadedCallbacks>();
        host.RunFrames(3);
        // Only the parameterless override adds exactly one per frame, so 3 shows that the overload
        // taking a number was not chosen in its place.
        Assert.Equal(3, c.Frames);
    }
}
