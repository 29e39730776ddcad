using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.UI;

/// <summary>A clickable rectangle. A hotkey lets the keyboard press it while it is shown and interactable.</summary>
public sealed class Button : Component
{
    public ClickEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Keyboard action that presses this button while it is shown.</summary>
    public InputAction? Hotkey { get; set; }

    /// <summary>Presses the button as a pointer would: only while it is live and interactable. Returns whether it fired.</summary>
    public bool Click() => throw new NotImplementedException();
}
