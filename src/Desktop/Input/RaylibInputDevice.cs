using System.Numerics;
using Raylib_cs;

namespace HouseEscape.Desktop.Input;

/// <summary>The window's real keyboard, mouse and gamepads.</summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    public Vector2 MousePosition => Raylib.GetMousePosition();

    public Vector2 MouseDelta => Raylib.GetMouseDelta();

    public bool IsWindowFocused => Raylib.IsWindowFocused();

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public int NextCharPressed() => Raylib.GetCharPressed();

    public bool IsKeyRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);

    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    public void CaptureMouse() => Raylib.DisableCursor();

    public void ReleaseMouse() => Raylib.EnableCursor();

    public void SetMousePosition(Vector2 position) => Raylib.SetMousePosition((int)position.X, (int)position.Y);

    public bool IsGamepadAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public float GamepadAxis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);

    public bool IsGamepadButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
}
