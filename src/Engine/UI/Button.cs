using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.UI;

/// <summary>A clickable rectangle. A hotkey lets the keyboard press it while it is shown and interactable.</summary>
public sealed class Button : Component
{
    private Action<Exception>? reportListenerError;

    public ClickEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Keyboard action that presses this button while it is shown.</summary>
    public InputAction? Hotkey { get; set; }

    /// <summary>Presses the button as a pointer would: only while it is live and interactable. Returns whether it fired.</summary>
    public bool Click()
    {
        if (!IsLive || !Interactable)
        {
            return false;
        }

        reportListenerError ??= ReportListenerError;
        OnClick.Invoke(reportListenerError);
        return true;
    }

    private void ReportListenerError(Exception e)
    {
        var name = IsDestroyed ? "?" : SceneObject.Name;
        World.Log.Error($"{e.GetType().Name} in a click listener of button '{name}': {e.Message}\n{e.StackTrace}");
    }
}
