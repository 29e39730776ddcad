using System.Numerics;
using Raylib_cs;

namespace HouseEscape.Desktop.Input;

/// <summary>
/// The window's real keyboard, mouse and gamepads. Where X is there, left-button presses come
/// from its raw events (each one kept) and the free cursor's position from the server; else from
/// the window library's state at each poll.
/// </summary>
internal sealed class RaylibInputDevice : IInputDevice, IDisposable
{
    private readonly X11Pointer? raw;
    private readonly bool[] edges = new bool[32];
    private int edgeCount;
    private int edgeRead;
    private bool leftDown;

    public RaylibInputDevice()
    {
        raw = X11Pointer.TryOpen(out _);
    }

    /// <summary>Whether quick clicks are read from raw events (else sampled at each poll).</summary>
    public bool HasRawButtons => raw is not null;

    public bool TryNextLeftButtonEdge(out bool down)
    {
        if (raw is null)
        {
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (down == leftDown)
            {
                return false;
            }

            leftDown = down;
            return true;
        }

        if (edgeRead >= edgeCount)
        {
            edgeRead = 0;
            edgeCount = raw.Drain(edges);
        }

        while (edgeRead < edgeCount)
        {
            down = edges[edgeRead++];
            // Raw events are the whole desktop's: a press counts only over our focused window.
            if (down && (leftDown || !Raylib.IsWindowFocused() || !(Raylib.IsCursorOnScreen() || Raylib.IsCursorHidden())))
            {
                continue;
            }

            if (!down && !leftDown)
            {
                continue;
            }

            leftDown = down;
            return true;
        }

        down = false;
        return false;
    }

    public void Dispose() => raw?.Dispose();

    public Vector2 MousePosition
    {
        get
        {
            // A free cursor is asked of the X server, which cannot hold a stale position.
            if (raw is not null && !Raylib.IsCursorHidden() && raw.TryQuery(out var x, out var y))
            {
                var window = Raylib.GetWindowPosition();
                return new Vector2(x - window.X, y - window.Y);
            }

            return Raylib.GetMousePosition();
        }
    }

    public Vector2 MouseDelta => Raylib.GetMouseDelta();

    public float MouseWheel => Raylib.GetMouseWheelMove();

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
