/*
 * Checks how the pointer finds and drives widgets: which button is hit, when a press and a release
 * make a click, and how a PointerArea follows a drag. Tests feed positions into World.Input and
 * run a frame, often through Pointer and Tap of UiFixture, then read listener logs or World.Ui.
 * ButtonAt and Click are also called directly and need no frame. A press is remembered from one
 * frame to the next, so the order of pointer calls within a test matters.
 */
using System.Numerics;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.UI;

namespace HouseEscape.Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void ThePointerReachesOnlyTheTopmostRaycastTarget()
    {
        using var ui = new UiFixture();
        Button? under = null, covered = null;
        ui.BuildCanvas((scene, root) =>
        {
            under = UiFixture.ButtonRect(scene, root, "under", 0f, 0f, 200f, 200f);
            covered = UiFixture.ButtonRect(scene, root, "covered", 300f, 0f, 200f, 200f);

            // A label drawn over "under" does not take the pointer; an image over "covered" does.
            var label = UiFixture.Rect(scene, root, "label", 0f, 0f, 200f, 200f).AddComponent<TextLabel>();
            label.Text = "Play";
            UiFixture.Rect(scene, root, "blocker", 300f, 0f, 200f, 200f).AddComponent<Image>();
        });
        var clicks = new List<string>();
        under!.OnClick.AddListener(() => clicks.Add("under"));
        covered!.OnClick.AddListener(() => clicks.Add("covered"));

        Assert.Same(under, ui.World.Ui.ButtonAt(new Vector2(100f, 100f)));
        // The blocker takes the pointer here and has no button, so the answer is null and the
        // search does not go on to the button beneath it. The next point, x = 1000, is over
        // nothing at all.
        Assert.Null(ui.World.Ui.ButtonAt(new Vector2(400f, 100f)));
        Assert.Null(ui.World.Ui.ButtonAt(new Vector2(1000f, 100f)));

        // Real taps must agree with the ButtonAt answers above.
        ui.Tap(100f, 100f);
        ui.Tap(400f, 100f);
        Assert.Equal(["under"], clicks);
    }

    [Fact]
    public void LaterSiblingsAndHigherCanvasesAreOnTop()
    {
        using var ui = new UiFixture();
        Button? high = null, low = null, child = null;
        // Built before the other canvas on purpose: it can then be on top only because of its sort
        // order of 5 against the default 0, not because it came later.
        ui.BuildCanvas((scene, root) => high = UiFixture.ButtonRect(scene, root, "high", 0f, 0f, 100f, 100f), sortOrder: 5);
        ui.BuildCanvas((scene, root) =>
        {
            low = UiFixture.ButtonRect(scene, root, "low", 0f, 0f, 100f, 100f);

            // A child's image presses its parent's button.
            var parent = UiFixture.ButtonRect(scene, root, "parent", 500f, 0f, 100f, 100f);
            UiFixture.Rect(scene, parent.SceneObject, "icon", 0f, 0f, 50f, 50f).AddComponent<Image>();
            child = parent;
        });

        Assert.Same(high, ui.World.Ui.ButtonAt(new Vector2(50f, 50f)));
        // The point (520, 20) lies on the icon, which spans 500 to 550 by 0 to 50. The icon has no
        // button, so the hit passes up to its parent.
        Assert.Same(child, ui.World.Ui.ButtonAt(new Vector2(520f, 20f)));

        var drawn = new List<Graphic>();
        ui.World.Ui.CollectDrawList(drawn);
        // The list runs from bottom to top: the lower canvas first, a parent before its child, and
        // the canvas with the higher sort order last.
        Assert.Equal(["low", "parent", "icon", "high"], drawn.Select(g => g.SceneObject.Name));

        high!.SceneObject.SetActive(false);
        Assert.Same(low, ui.World.Ui.ButtonAt(new Vector2(50f, 50f)));
        // The same list is passed again with its old entries in it. "high" can be missing
        // afterwards only if CollectDrawList empties the list before filling it.
        ui.World.Ui.CollectDrawList(drawn);
        Assert.DoesNotContain(drawn, g => g.SceneObject.Name == "high");
    }

    [Theory]
    [InlineData(50f, 50f, 1)] // released where it was pressed
    [InlineData(900f, 50f, 0)] // dragged off before the release
    [InlineData(350f, 50f, 0)] // released over another button: neither fires
    public void AClickNeedsPressAndReleaseOverTheSameButton(float releaseX, float releaseY, int expectedClicks)
    {
        using var ui = new UiFixture();
        Button? a = null, b = null;
        ui.BuildCanvas((scene, root) =>
        {
            a = UiFixture.ButtonRect(scene, root, "a", 0f, 0f, 100f, 100f);
            b = UiFixture.ButtonRect(scene, root, "b", 300f, 0f, 100f, 100f);
        });
        var aClicks = 0;
        var bClicks = 0;
        a!.OnClick.AddListener(() => aClicks++);
        b!.OnClick.AddListener(() => bClicks++);

        ui.Pointer(50f, 50f, true);
        Assert.Equal(0, aClicks); // not on the press
        // The pressed button is remembered across frames, so that the release can be compared with
        // it.
        Assert.Same(a, ui.World.Ui.PressedButton);
        ui.Pointer(releaseX, releaseY, false);

        // A release at x = 350 is over b, but b was never pressed, so it must stay silent as well
        // as a.
        Assert.Equal(expectedClicks, aClicks);
        Assert.Equal(0, bClicks);
        Assert.Null(ui.World.Ui.PressedButton);
    }

    [Fact]
    public void PressAndReleaseWithinOneFrameClicks()
    {
        using var ui = new UiFixture();
        Button? a = null;
        ui.BuildCanvas((scene, root) => a = UiFixture.ButtonRect(scene, root, "a", 0f, 0f, 100f, 100f));
        var clicks = 0;
        a!.OnClick.AddListener(() => clicks++);

        // Both calls come before the frame runs. If the input kept only the latest state, the
        // pointer would look as if it had never been down and a quick click would be lost.
        ui.World.Input.SetPointer(new Vector2(50f, 50f), true);
        ui.World.Input.SetPointer(new Vector2(50f, 50f), false);
        ui.Host.RunFrame();

        Assert.Equal(1, clicks);
    }

    /// <summary>Presses (d) and releases (u) over buttons a and b, and re-syncs (r), all inside one frame.</summary>
    [Theory]
    [InlineData("da ua da ua", "a a")]
    [InlineData("da ub", "")]
    [InlineData("da ua db ub", "a b")]
    [InlineData("da r ua", "")]
    [InlineData("da ub da ua", "a")]
    public void PointerEventsWithinOneFrameAreTakenInOrder(string script, string expected)
    {
        using var ui = new UiFixture();
        Button? a = null, b = null;
        ui.BuildCanvas((scene, root) =>
        {
            a = UiFixture.ButtonRect(scene, root, "a", 0f, 0f, 100f, 100f);
            b = UiFixture.ButtonRect(scene, root, "b", 200f, 0f, 100f, 100f);
        });
        var clicks = new List<string>();
        a!.OnClick.AddListener(() => clicks.Add("a"));
        b!.OnClick.AddListener(() => clicks.Add("b"));

        var input = ui.World.Input;
        // The first letter of a step is the action and the second the button. In "da ub da ua" the
        // first pair ends over the wrong button and gives nothing, and the second pair gives one
        // click on a.
        foreach (var step in script.Split(' '))
        {
            if (step == "r")
            {
                // The resync position is inside a, so when "da r ua" gives no click the cause is
                // the dropped press and not a pointer that moved away.
                input.ResyncPointer(new Vector2(50f, 50f));
                continue;
            }

            var at = step[1] == 'a' ? new Vector2(50f, 50f) : new Vector2(250f, 50f);
            input.AddPointerEvent(at, step[0] == 'd');
        }

        // All the queued events are handled in this one frame, so one frame can bring several
        // clicks: "da ua da ua" gives two.
        ui.Host.RunFrame();

        Assert.Equal(expected, string.Join(' ', clicks));
    }

    [Fact]
    public void APressBeforeAResyncDoesNotClickOnALaterRelease()
    {
        using var ui = new UiFixture();
        Button? a = null;
        ui.BuildCanvas((scene, root) => a = UiFixture.ButtonRect(scene, root, "a", 0f, 0f, 100f, 100f));
        var clicks = 0;
        a!.OnClick.AddListener(() => clicks++);

        // First round: the press is handled in one frame and the resync in the next.
        ui.Pointer(50f, 50f, true);
        ui.World.Input.ResyncPointer(new Vector2(50f, 50f));
        ui.Host.RunFrame();
        ui.Pointer(50f, 50f, true);
        // Second round: the resync and the release are handled in the same frame, and the earlier
        // press must still not pair with that release.
        ui.World.Input.ResyncPointer(new Vector2(50f, 50f));
        ui.Pointer(50f, 50f, false);

        Assert.Equal(0, clicks);
        Assert.Null(ui.World.Ui.PressedButton);
    }

    [Fact]
    public void OnlyALiveInteractableButtonClicks()
    {
        using var ui = new UiFixture();
        Button? a = null;
        ui.BuildCanvas((scene, root) => a = UiFixture.ButtonRect(scene, root, "a", 0f, 0f, 100f, 100f));
        var clicks = 0;
        a!.OnClick.AddListener(() => clicks++);

        a.Interactable = false;
        // Click returns whether the button accepted the press, so a direct call obeys the same
        // rules as the pointer.
        Assert.False(a.Click());
        ui.Tap(50f, 50f);
        Assert.Null(ui.World.Ui.ButtonAt(new Vector2(50f, 50f)));

        // Made not interactable between press and release.
        a.Interactable = true;
        ui.Pointer(50f, 50f, true);
        a.Interactable = false;
        ui.Pointer(50f, 50f, false);
        // Switching it back on after the release must not bring a late click. The count is checked
        // further down, where it covers every refused attempt so far.
        a.Interactable = true;

        // Enabled, Interactable and the object's active state are separate switches, and any one
        // of them being off is enough to refuse a click.
        a.Enabled = false;
        Assert.False(a.Click());
        a.Enabled = true;

        a.SceneObject.SetActive(false);
        Assert.False(a.Click());
        ui.Tap(50f, 50f);
        Assert.Equal(0, clicks);

        a.SceneObject.SetActive(true);
        Assert.True(a.Click());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SceneListenersFireFirstSurviveRemoveAllAndAThrowingListenerIsLogged()
    {
        using var ui = new UiFixture();
        Button? a = null;
        var calls = new List<string>();
        ui.BuildCanvas((scene, root) =>
        {
            a = UiFixture.ButtonRect(scene, root, "btn_Play", 0f, 0f, 100f, 100f);
            // Scene listeners are kept apart from those added with AddListener, which is why they
            // run first and outlive RemoveAllListeners.
            a.OnClick.SceneListeners.Add(() => calls.Add("scene"));
        });
        // Added before the "runtime" listener, so that one can be reached only if the exception is
        // caught for each listener and the rest still run.
        a!.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        a.OnClick.AddListener(() => calls.Add("runtime"));

        // Still true although a listener throws: the result tells that the click was accepted, not
        // that all its handlers succeeded.
        Assert.True(a.Click());
        Assert.Equal(["scene", "runtime"], calls);
        // The log entry must name the button as well as the error, so that a failing handler can
        // be traced to its object.
        Assert.Contains(ui.World.MemoryLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'btn_Play'") && e.Message.Contains("boom"));

        calls.Clear();
        a.OnClick.RemoveAllListeners();
        a.Click();
        Assert.Equal(["scene"], calls);
    }

    [Fact]
    public void PointerAreaReportsDragWhileHeldAndLosesToAButtonOnTop()
    {
        using var ui = new UiFixture();
        PointerArea? pad = null;
        Button? jump = null;
        ui.BuildCanvas((scene, root) =>
        {
            var o = UiFixture.Rect(scene, root, "pad", 0f, 0f, 400f, 400f);
            // The area is still held below with its image refusing the pointer, so a PointerArea
            // does not depend on a raycast target.
            o.AddComponent<Image>().RaycastTarget = false;
            pad = o.AddComponent<PointerArea>();
            jump = UiFixture.ButtonRect(scene, root, "jump", 300f, 300f, 100f, 100f);
        });

        ui.Pointer(100f, 100f, true);
        Assert.True(pad!.IsHeld);
        // A press starts the drag at its own position, so the jump to the pressed point is not
        // reported as movement.
        Assert.Equal(Vector2.Zero, pad.DragDelta);

        ui.Pointer(110f, 95f, true);
        Assert.Equal(new Vector2(10f, -5f), pad.DragDelta);

        // Still held when the pointer leaves the area.
        ui.Pointer(600f, 95f, true);
        // DragDelta is the step since the last frame, 600 - 110 = 490. Offset is measured from the
        // press point, 600 - 100 = 500 and 95 - 100 = -5.
        Assert.Equal(new Vector2(490f, 0f), pad.DragDelta);
        Assert.Equal(new Vector2(500f, -5f), pad.Offset);

        ui.Pointer(600f, 95f, true);
        // A pointer that stays still gives no movement even though the area is held. The delta
        // must not repeat the last step.
        Assert.Equal(Vector2.Zero, pad.DragDelta);

        ui.Pointer(600f, 95f, false);
        Assert.False(pad.IsHeld);
        Assert.Equal(Vector2.Zero, pad.Offset);

        // This point is inside both the pad and the button, and the button is the later sibling,
        // so the press belongs to it alone.
        ui.Pointer(350f, 350f, true);
        Assert.False(pad.IsHeld);
        Assert.Same(jump, ui.World.Ui.PressedButton);
        ui.Pointer(350f, 350f, false);

        ui.Pointer(100f, 100f, true);
        pad.SceneObject.SetActive(false);
        Assert.False(pad.IsHeld);
        pad.SceneObject.SetActive(true);
        // The pointer has stayed down all the time. Hiding the pad ended the hold, and showing it
        // again does not resume it without a new press.
        ui.Pointer(120f, 100f, true);
        Assert.False(pad.IsHeld);
    }
}
