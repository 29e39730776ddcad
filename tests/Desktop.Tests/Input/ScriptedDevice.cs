using System.Numerics;
using HouseEscape.Desktop.Input;
using Raylib_cs;

namespace HouseEscape.Desktop.Tests.Input;

/// <summary>
/// A mouse and keyboard that behave as the window library does: capturing remembers the cursor
/// and warps it to the centre; releasing warps it back, then to the centre, and the first warp's
/// report arrives late. On X a real move onto the spot of the last warp is not reported either,
/// and the real device then asks the X server where a free cursor is. Positions are window
/// pixels from the top-left.
/// </summary>
internal sealed class ScriptedDevice : IInputDevice
{
    private readonly Queue<KeyboardKey> keys = new();
    private readonly Queue<bool> edges = new();
    private readonly HashSet<KeyboardKey> held = new();
    private Vector2 savedBeforeCapture;
    private Vector2 lastWarp = new(-1f, -1f);
    private Vector2? lateReport;

    public ScriptedDevice(int width, int height, bool onX)
    {
        OnX = onX;
        Width = width;
        Height = height;
        Real = Library = new Vector2(width / 2f, height / 2f);
    }

    public bool OnX { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Where the cursor really is on the screen.</summary>
    public Vector2 Real { get; private set; }

    /// <summary>Where the library believes it is.</summary>
    public Vector2 Library { get; private set; }

    public bool Captured { get; private set; }

    public Vector2 MousePosition => OnX && !Captured ? Real : Library;

    public Vector2 MouseDelta { get; private set; }

    public float MouseWheel { get; set; }

    public bool IsWindowFocused { get; set; } = true;

    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>The player moves the mouse to a point of the window.</summary>
    public void MoveTo(Vector2 point)
    {
        if (Captured)
        {
            MouseDelta += point - Real;
            return;
        }

        Real = point;
        if (!OnX || point != lastWarp)
        {
            Library = point;
        }
    }

    public void Press() => edges.Enqueue(true);

    public void Release() => edges.Enqueue(false);

    public void Tap(KeyboardKey key) => keys.Enqueue(key);

    public void Hold(KeyboardKey key, bool down)
    {
        if (down)
        {
            held.Add(key);
        }
        else
        {
            held.Remove(key);
        }
    }

    /// <summary>What an event poll does: late reports come in.</summary>
    public void PollEvents()
    {
        if (lateReport is { } late)
        {
            Library = late;
            lateReport = null;
        }
    }

    /// <summary>Called after the mapper has read a poll.</summary>
    public void EndPoll()
    {
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
    }

    public bool IsKeyDown(KeyboardKey key) => held.Contains(key);

    public KeyboardKey NextKeyPressed() => keys.Count > 0 ? keys.Dequeue() : KeyboardKey.Null;

    public int NextCharPressed() => 0;

    public bool IsKeyRepeated(KeyboardKey key) => false;

    public bool IsMouseButtonDown(MouseButton button) => false;

    public bool TryNextLeftButtonEdge(out bool down) => edges.TryDequeue(out down);

    public void CaptureMouse()
    {
        savedBeforeCapture = Real;
        Captured = true;
        // The warp to the centre reads as one big movement.
        MouseDelta += Centre - Real;
        Warp(Centre);
    }

    public void ReleaseMouse()
    {
        Captured = false;
        Warp(savedBeforeCapture);
        Warp(Centre);
        lateReport = savedBeforeCapture;
    }

    public void SetMousePosition(Vector2 position) => Warp(position);

    public Dictionary<GamepadAxis, float> Axes { get; } = new();

    public HashSet<GamepadButton> PadButtons { get; } = new();

    public bool PadConnected { get; set; }

    public bool IsGamepadAvailable(int pad) => pad == 0 && PadConnected;

    public float GamepadAxis(int pad, GamepadAxis axis) => Axes.GetValueOrDefault(axis);

    public bool IsGamepadButtonDown(int pad, GamepadButton button) => PadButtons.Contains(button);

    private void Warp(Vector2 to)
    {
        Real = to;
        Library = to;
        lastWarp = to;
    }
}
