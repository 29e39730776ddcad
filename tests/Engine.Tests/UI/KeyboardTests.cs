/*
 * Checks how keyboard input reaches the UI: hotkeys that press buttons, and typed text and
 * Backspace that edit the focused input field. Each test builds a canvas through UiFixture, writes
 * keys into World.Input and runs a frame so that the UI handles them. Widgets are captured in
 * locals inside the BuildCanvas callback, which has run by the time BuildCanvas returns. Focus is
 * moved with taps, and it decides which field receives the text.
 */
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Engine.Tests.UI;

public class KeyboardTests
{
    [Fact]
    public void AHotkeyPressesTheTopmostLiveInteractableButtonOnce()
    {
        using var ui = new UiFixture();
        Button? back = null, middle = null, front = null, other = null;
        ui.BuildCanvas((scene, root) =>
        {
            // All four buttons share one rectangle and later siblings are on top, so "other"
            // covers the whole stack. It has a different hotkey, and "front" is still expected to
            // fire, so a button on top does not block a hotkey as the panel in the next test does.
            back = UiFixture.ButtonRect(scene, root, "back", 0f, 0f, 10f, 10f);
            middle = UiFixture.ButtonRect(scene, root, "middle", 0f, 0f, 10f, 10f);
            front = UiFixture.ButtonRect(scene, root, "front", 0f, 0f, 10f, 10f);
            other = UiFixture.ButtonRect(scene, root, "other", 0f, 0f, 10f, 10f);
            back.Hotkey = middle.Hotkey = front.Hotkey = InputAction.Interact;
            other.Hotkey = InputAction.Pause;
        });
        var clicks = new List<string>();
        foreach (var b in new[] { back!, middle!, front!, other! })
        {
            b.OnClick.AddListener(() => clicks.Add(b.SceneObject.Name));
        }

        ui.World.Input.Press(InputAction.Interact);
        ui.Host.RunFrame();
        Assert.Equal(["front"], clicks);

        // Hidden and not interactable buttons are passed over.
        front!.SceneObject.SetActive(false);
        // With "front" hidden and "middle" switched off, "back" is the only Interact button left.
        // Two different actions pressed before one frame must both be handled in it.
        middle!.Interactable = false;
        ui.World.Input.Press(InputAction.Interact);
        ui.World.Input.Press(InputAction.Pause);
        ui.Host.RunFrame();
        Assert.Equal(["front", "back", "other"], clicks);

        // Presses last one frame.
        ui.Host.RunFrame();
        Assert.Equal(3, clicks.Count);
    }

    [Fact]
    public void AHotkeyDoesNotPressAButtonUnderAPanel()
    {
        using var ui = new UiFixture();
        Button? under = null;
        SceneObject? panel = null;
        ui.BuildCanvas((scene, root) =>
        {
            under = UiFixture.ButtonRect(scene, root, "interact", 0f, 0f, 100f, 100f);
            under.Hotkey = InputAction.Interact;
            // Created after the button, so it lies on top, and its image covers the button's whole
            // 100x100 area.
            panel = UiFixture.Rect(scene, root, "pausePanel", 0f, 0f, 1000f, 1000f);
            panel.AddComponent<Image>();
        });
        var clicks = 0;
        under!.OnClick.AddListener(() => clicks++);

        ui.World.Input.Press(InputAction.Interact);
        ui.Host.RunFrame();
        Assert.Equal(0, clicks);

        // The button itself was usable all along, so hiding the panel is enough. The action is
        // pressed again because the blocked press ended with its frame.
        panel!.SetActive(false);
        ui.World.Input.Press(InputAction.Interact);
        ui.Host.RunFrame();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A limit of 0 means no limit. For integers a minus counts only as the first character: in
    /// "--5-" the first minus is kept, the second dropped, 5 kept and the last minus dropped,
    /// giving "-5". Spaces count towards the limit, so "Ali Khan" cut at 5 is "Ali K".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, 0, "12a3", "123")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12", "-12")]
    [InlineData(InputContentType.IntegerNumber, 0, "--5-", "-5")]
    [InlineData(InputContentType.IntegerNumber, 0, "4-2", "42")]
    [InlineData(InputContentType.IntegerNumber, 3, "12345", "123")]
    [InlineData(InputContentType.Standard, 5, "Ali Khan", "Ali K")]
    [InlineData(InputContentType.Standard, 0, "a\nb", "ab")]
    public void TypedTextKeepsToTheContentTypeAndLimit(InputContentType type, int limit, string typed, string expected)
    {
        using var ui = new UiFixture();
        InputField? field = null;
        ui.BuildCanvas((scene, root) =>
        {
            var o = UiFixture.Rect(scene, root, "age", 0f, 0f, 300f, 60f);
            o.AddComponent<Image>();
            field = o.AddComponent<InputField>();
            field.ContentType = type;
            field.CharacterLimit = limit;
        });

        // Typed text goes only to a focused field, so without this tap the loop below would leave
        // the field empty.
        ui.Tap(10f, 10f);
        Assert.True(field!.IsFocused);

        // One character a frame, as a player types.
        foreach (var c in typed)
        {
            ui.World.Input.TypedText = c.ToString();
            ui.Host.RunFrame();
        }

        Assert.Equal(expected, field.Text);

        // Assigned text is held to the same rules.
        field.Text = "";
        field.Text = typed;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void FocusFollowsThePressAndOnlyTheFocusedFieldTakesText()
    {
        using var ui = new UiFixture();
        InputField? name = null, age = null;
        TextLabel? label = null;
        ui.BuildCanvas((scene, root) =>
        {
            var n = UiFixture.Rect(scene, root, "name", 0f, 0f, 300f, 60f);
            n.AddComponent<Image>();
            name = n.AddComponent<InputField>();
            name.Placeholder = "Enter name";
            label = UiFixture.Rect(scene, n, "Text", 0f, 0f, 300f, 60f).AddComponent<TextLabel>();
            name.TextComponent = label;

            var a = UiFixture.Rect(scene, root, "age", 0f, 100f, 300f, 60f);
            a.AddComponent<Image>();
            age = a.AddComponent<InputField>();
        });
        // The link works both ways: the label can reach the field that owns it. While the text is
        // empty, DisplayText gives the placeholder.
        Assert.Same(name, label!.InputField);
        Assert.Equal("Enter name", name!.DisplayText);

        // Nothing has focus yet, so this text is lost. It is not kept for later either, or the
        // name would end up starting with "x".
        ui.World.Input.TypedText = "x";
        ui.Host.RunFrame();
        Assert.Equal("", name.Text);

        ui.Tap(10f, 10f);
        Assert.Same(name, ui.World.Ui.FocusedField);
        ui.World.Input.TypedText = "Sam";
        ui.Host.RunFrame();
        // Sent in a frame of its own after the typing, it removes one character: "Sam" becomes
        // "Sa".
        ui.World.Input.BackspacePressed = true;
        ui.Host.RunFrame();
        Assert.Equal("Sa", name.Text);
        Assert.Equal("Sa", label.Text);

        ui.Tap(10f, 110f);
        Assert.False(name.IsFocused);
        Assert.True(age!.IsFocused);

        // This point is outside both fields, and a press on empty space clears the focus.
        ui.Tap(1000f, 1000f);
        Assert.Null(ui.World.Ui.FocusedField);
        Assert.False(age.IsFocused);
        Assert.Equal("Sa", name.DisplayText);

        // Hiding a focused field drops the focus.
        ui.Tap(10f, 110f);
        // No frame runs before the check, so the focus must already read as gone once the object
        // is hidden.
        age.SceneObject.SetActive(false);
        Assert.Null(ui.World.Ui.FocusedField);
    }
}
