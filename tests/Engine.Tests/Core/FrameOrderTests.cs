/*
 * Pins the order of phases within one frame. Probes, clicks, tweens and posted work write into one
 * shared list, and each test compares the whole list, so a phase that moves, repeats or goes
 * missing fails it. The first test starts work from inside callbacks, the second queues it before
 * the frame begins. In both, destruction comes last.
 */
using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.UI;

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
                // Labels and the list are set after AddComponent but still show in the "created"
                // lines, because those callbacks run once the build delegate has returned.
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
                // A routine runs up to its first yield as soon as it is started, so "a.routine0"
                // lands before "b.first".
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
            // The task is not awaited, so the callback goes on and "frame-end" is written before
            // the continuation.
            _ = Continue(p);
            // Destroy only marks b here: it still gets its frame call, then is disabled and
            // destroyed at the end of the frame.
            host.World.Destroy(b.SceneObject);
            p.Record("frame-end");
        };
        host.RunFrame();
        Assert.Equal(
            ["k.frame", "a.frame", "a.frame-end", "b.frame", "a.routine1", "a.ping", "a.continuation", "b.disabled", "b.destroyed"],
            calls);
    }

    [Fact]
    public void ClicksTriggersAndTweensTakeTheirPlacesInTheFrame()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Probe a = null!, b = null!, t = null!;
        BoxCollider body = null!;
        host.World.Scenes.BuildAdditive("level", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var buttonObject = scene.CreateObject("button", canvas);
            var rect = buttonObject.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(100, 100);
            buttonObject.AddComponent<Image>();
            var button = buttonObject.AddComponent<Button>();
            button.Hotkey = InputAction.Interact;
            button.OnClick.AddListener(() => calls.Add("click"));

            a = scene.CreateObject("a").AddComponent<Probe>();
            b = scene.CreateObject("b").AddComponent<Probe>();
            var triggerObject = scene.CreateObject("t");
            var trigger = triggerObject.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(2, 2, 2);
            trigger.IsTrigger = true;
            t = triggerObject.AddComponent<Probe>();
            var bodyObject = scene.CreateObject("body");
            bodyObject.Transform.Position = new Vector3(0, 0, -10);
            body = bodyObject.AddComponent<BoxCollider>();
            body.ReportsTriggers = true;
            (a.Label, b.Label, t.Label) = ("a", "b", "t");
            (a.Calls, b.Calls, t.Calls) = (calls, calls, calls);
        });
        // Uses up the first-frame calls of the level's probes, so "n.first" is the one such line
        // later.
        host.RunFrames(2);

        var late = host.World.CreateObject("n").AddComponent<Probe>();
        late.Label = "n";
        late.Calls = calls;
        a.StartRoutine(a.EveryFrame());
        a.Invoke(nameof(Probe.Ping), 0f);
        host.World.Tweens.Sequence(a.SceneObject).AppendCallback(() => calls.Add("tween"));
        host.World.SyncContext.Post(_ => calls.Add("continuation"), null);
        host.World.Destroy(b.SceneObject);
        host.World.Input.Press(InputAction.Interact);
        // Moves the body from 10 units away into the 2-unit trigger box at the origin, so the
        // overlap begins in the measured frame.
        body.Transform.Position = Vector3.Zero;
        // The routine's first step already ran at StartRoutine, so clearing now drops it and the
        // frame shows "a.routine1".
        calls.Clear();

        host.RunFrame();
        Assert.Equal(
            ["n.first", "click", "a.frame", "b.frame", "t.frame", "n.frame", "t.trigger", "a.routine1", "a.ping", "tween", "continuation", "b.disabled", "b.destroyed"],
            calls);
    }

    private static async Task Continue(Probe p)
    {
        // Yield posts the rest of the method to the current synchronization context, so the line
        // appears when the frame runs its posted work, after routines and delayed calls.
        await Task.Yield();
        p.Record("continuation");
    }
}
