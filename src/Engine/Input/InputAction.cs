namespace HouseEscape.Engine.Input;

/// <summary>Keyboard actions that press on-screen buttons bound to them.</summary>
public enum InputAction
{
    Interact,
    Next,
    Torch,
    Pause,
    Confirm,
    Cancel,
    Objective,

    /// <summary>Presses the button the d-pad selected.</summary>
    Submit,
}
