using System.Numerics;

namespace HouseEscape.Engine.Input;

/// <summary>
/// What the player does this frame, written by the host before the frame and read by the game.
/// Presses and deltas last one frame; held values last until the host changes them.
/// </summary>
public sealed class InputState
{
    private readonly bool[] pressed = new bool[Enum.GetValues<InputAction>().Length];

    /// <summary>Walk direction: x strafes right, y goes forward; each -1..1.</summary>
    public Vector2 Move { get; set; }

    /// <summary>Look change this frame in degrees: x turns right, y tilts up.</summary>
    public Vector2 Look { get; set; }

    /// <summary>Pointer position in screen pixels (origin bottom-left).</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>Characters typed this frame (for focused input fields).</summary>
    public string TypedText { get; set; } = "";

    public bool BackspacePressed { get; set; }

    /// <summary>Set by the game each frame it wants mouse look (a captured pointer) rather than a free pointer.</summary>
    public bool PointerLockRequested { get; set; }

    public void Press(InputAction action) => pressed[(int)action] = true;

    public bool WasPressed(InputAction action) => pressed[(int)action];

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld)
        {
            PointerPressed = true;
        }
        else if (!held && PointerHeld)
        {
            PointerReleased = true;
        }

        PointerHeld = held;
    }

    public void AddLook(Vector2 degrees) => Look += degrees;

    internal void EndFrame()
    {
        Array.Clear(pressed);
        PointerPressed = false;
        PointerReleased = false;
        Look = Vector2.Zero;
        TypedText = "";
        BackspacePressed = false;
    }
}
