using System.Numerics;
using Raylib_cs;

namespace HouseEscape.Desktop.Input;

/// <summary>
/// The keyboard, mouse, window focus and gamepads as the mapper reads them. Raylib in the
/// window; a scripted device in tests, so the mapper's handling of captures and quick clicks can
/// be driven without a display.
/// </summary>
internal interface IInputDevice
{
    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next key pressed since the last event poll, or <see cref="KeyboardKey.Null"/>.</summary>
    KeyboardKey NextKeyPressed();

    /// <summary>The next character typed since the last event poll, or 0.</summary>
    int NextCharPressed();

    bool IsKeyRepeated(KeyboardKey key);

    /// <summary>Where the device believes the mouse is, in window pixels from the top-left.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Mouse movement seen by the last event poll.</summary>
    Vector2 MouseDelta { get; }

    /// <summary>Mouse-wheel notches seen by the last event poll, positive away from the player.</summary>
    float MouseWheel { get; }

    bool IsMouseButtonDown(MouseButton button);

    /// <summary>The next press (true) or release (false) of the left button since the last call, in order.</summary>
    bool TryNextLeftButtonEdge(out bool down);

    /// <summary>Hides and captures the mouse for looking.</summary>
    void CaptureMouse();

    /// <summary>Frees the mouse again.</summary>
    void ReleaseMouse();

    /// <summary>Puts the mouse at a point of the window (top-left origin).</summary>
    void SetMousePosition(Vector2 position);

    bool IsWindowFocused { get; }

    bool IsGamepadAvailable(int pad);

    float GamepadAxis(int pad, GamepadAxis axis);

    bool IsGamepadButtonDown(int pad, GamepadButton button);
}
