using System.Numerics;

namespace HouseEscape.Engine.Input;

/// <summary>
/// What the player does this frame, written by the host before the frame and read by the game.
/// Presses and deltas last one frame; held values last until the host changes them. Pointer
/// presses and releases are kept as events in order, so a click quicker than a frame is not lost.
/// </summary>
public sealed class InputState
{
    // Far more than a hand can click in a frame; beyond it the oldest events are kept.
    private const int MaxPointerEvents = 32;

    private readonly bool[] pressed = new bool[Enum.GetValues<InputAction>().Length];
    private readonly PointerEvent[] pointerEvents = new PointerEvent[MaxPointerEvents];
    private int pointerEventCount;

    /// <summary>Walk direction: x strafes right, y goes forward; each -1..1.</summary>
    public Vector2 Move { get; set; }

    /// <summary>Menu steps this frame (a d-pad): moves the selection between buttons.</summary>
    public Vector2 Navigate { get; set; }

    /// <summary>Mouse-wheel notches this frame: positive away from the player (scrolls up).</summary>
    public float Scroll { get; set; }

    /// <summary>Held while the player asks to run.</summary>
    public bool Sprint { get; set; }

    /// <summary>Look change this frame in degrees: x turns right, y tilts up.</summary>
    public Vector2 Look { get; set; }

    /// <summary>Pointer position in screen pixels (origin bottom-left).</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Whether the pointer went down at least once this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>Whether the pointer came up at least once this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>
    /// Set for the frame in which the host moved the pointer itself (the mouse was captured or
    /// released): a press begun before must not turn into a click.
    /// </summary>
    public bool PointerResynced { get; private set; }

    /// <summary>Presses and releases this frame, oldest first.</summary>
    public ReadOnlySpan<PointerEvent> PointerEvents => pointerEvents.AsSpan(0, pointerEventCount);

    /// <summary>The name of a key pressed this frame ("E", "Space"), for rebinding; null when none.</summary>
    public string? LastKeyName { get; set; }

    /// <summary>Characters typed this frame (for focused input fields).</summary>
    public string TypedText { get; set; } = "";

    public bool BackspacePressed { get; set; }

    /// <summary>Set by the game each frame it wants mouse look (a captured pointer) rather than a free pointer.</summary>
    public bool PointerLockRequested { get; set; }

    /// <summary>Whether the last thing the player used was a gamepad (the HUD then names its buttons).</summary>
    public bool UsingGamepad { get; set; }

    /// <summary>Whether the last thing the player used was a keyboard, mouse or pad rather than touch.</summary>
    public bool UsingKeysAndMouse { get; set; }

    public void Press(InputAction action) => pressed[(int)action] = true;

    public bool WasPressed(InputAction action) => pressed[(int)action];

    /// <summary>Moves the pointer and, when the held state changes, records the press or release there.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held != PointerHeld)
        {
            AddPointerEvent(position, held);
        }
    }

    /// <summary>Records a press (down) or release at a point; the pointer moves there.</summary>
    public void AddPointerEvent(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down == PointerHeld)
        {
            // A second press without a release (or the reverse) carries nothing new.
            return;
        }

        PointerHeld = down;
        PointerPressed |= down;
        PointerReleased |= !down;
        if (pointerEventCount < pointerEvents.Length)
        {
            pointerEvents[pointerEventCount++] = new PointerEvent(position, down);
        }
    }

    /// <summary>
    /// The host moved the pointer itself: puts it at <paramref name="position"/>, not held, and drops
    /// any press in progress, so nothing begun before counts as a click after.
    /// </summary>
    public void ResyncPointer(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = false;
        pointerEventCount = 0;
        PointerPressed = false;
        PointerReleased = false;
        PointerResynced = true;
    }

    public void AddLook(Vector2 degrees) => Look += degrees;

    /// <summary>The actions pressed this frame as bits (bit n is action n).</summary>
    internal int PressedBits
    {
        get
        {
            var bits = 0;
            for (var i = 0; i < pressed.Length; i++)
            {
                if (pressed[i])
                {
                    bits |= 1 << i;
                }
            }

            return bits;
        }
    }

    /// <summary>Puts back a frame's pointer state and presses exactly as they were recorded.</summary>
    internal void RestoreRecorded(int pressedBits, bool held, bool pointerPressed, bool pointerReleased, bool resynced, ReadOnlySpan<PointerEvent> events)
    {
        for (var i = 0; i < pressed.Length; i++)
        {
            pressed[i] = (pressedBits & (1 << i)) != 0;
        }

        PointerHeld = held;
        PointerPressed = pointerPressed;
        PointerReleased = pointerReleased;
        PointerResynced = resynced;
        pointerEventCount = Math.Min(events.Length, pointerEvents.Length);
        events[..pointerEventCount].CopyTo(pointerEvents);
    }

    internal void EndFrame()
    {
        Array.Clear(pressed);
        pointerEventCount = 0;
        PointerPressed = false;
        PointerReleased = false;
        PointerResynced = false;
        Look = Vector2.Zero;
        Navigate = Vector2.Zero;
        Scroll = 0f;
        LastKeyName = null;
        TypedText = "";
        BackspacePressed = false;
    }
}
