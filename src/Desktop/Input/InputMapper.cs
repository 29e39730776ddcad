using System.Numerics;
using System.Text;
using HouseEscape.Engine;
using HouseEscape.Engine.Input;
using HouseEscape.Game.Settings;
using Raylib_cs;

namespace HouseEscape.Desktop.Input;

/// <summary>
/// Turns the keyboard and mouse into the game's input for the coming frame: movement, actions,
/// mouse look while the game asks for a captured pointer, a free pointer for on-screen buttons
/// otherwise, and typing while an input field has the focus.
/// <para>
/// The host polls the window's events several times a frame and calls <see cref="Poll"/> after
/// each poll: key presses, typed characters and mouse presses and releases are kept as events,
/// so one quicker than a frame still counts. <see cref="Apply"/> hands them to the world once a
/// frame.
/// </para>
/// </summary>
internal sealed class InputMapper
{
    /// <summary>Degrees of look per pixel of mouse movement.</summary>
    public const float LookSensitivity = 0.12f;

    // Capturing warps the cursor, which reads as one big jump for a frame or two: ignore it.
    private const int CaptureSettleFrames = 2;

    // After a release the window system may still report, once, where the cursor stood before the
    // capture, although the cursor is now put at the centre; watch for that report this long.
    private const int ReleaseSettleFrames = 15;

    private const int MaxEvents = 32;

    private readonly World world;
    private float wheel;
    private Vector2 releasedCentre;
    private readonly IInputDevice device;
    private readonly KeyboardKey[] keys = new KeyboardKey[MaxEvents];
    private readonly char[] typed = new char[64];
    private readonly (Vector2 Position, bool Down, bool Captured)[] clicks = new (Vector2, bool, bool)[MaxEvents];
    private int keyCount;
    private int typedCount;
    private int clickCount;
    private Vector2 mouseDelta;
    private bool backspace;
    private bool captured;
    private int captureSettle;
    private int releaseSettle;
    private Vector2 capturedFrom;
    private Vector2 releasedAt;
    private bool? wasFocused;
    private readonly KeyboardKey[] bound = new KeyboardKey[Enum.GetValues<PlayerAction>().Length];
    private readonly GamepadReader gamepad;
    private int boundVersion = -1;

    public InputMapper(World world, IInputDevice device)
    {
        this.world = world;
        this.device = device;
        gamepad = new GamepadReader(device);
        world.Input.UsingKeysAndMouse = true;
    }

    /// <summary>The key bound to an action now (after the settings' last change).</summary>
    public KeyboardKey KeyFor(PlayerAction action) => bound[(int)action];

    /// <summary>Whether the mouse is captured for looking right now.</summary>
    public bool IsCaptured => captured;

    /// <summary>Collects what the last event poll brought. Call after every poll of the window's events.</summary>
    public void Poll()
    {
        for (var k = device.NextKeyPressed(); k != KeyboardKey.Null; k = device.NextKeyPressed())
        {
            if (keyCount < keys.Length)
            {
                keys[keyCount++] = k;
            }
        }

        for (var c = device.NextCharPressed(); c > 0; c = device.NextCharPressed())
        {
            if (c < 32 || c == 127 || !Rune.TryCreate(c, out var rune))
            {
                continue;
            }

            if (typedCount + rune.Utf16SequenceLength <= typed.Length)
            {
                typedCount += rune.EncodeToUtf16(typed.AsSpan(typedCount));
            }
        }

        backspace |= device.IsKeyRepeated(KeyboardKey.Backspace);

        if (!captured)
        {
            wheel += device.MouseWheel;
        }

        if (captured)
        {
            mouseDelta += device.MouseDelta;
        }
        else if (releaseSettle > 0)
        {
            CorrectStaleRelease();
        }

        while (device.TryNextLeftButtonEdge(out var down))
        {
            if (clickCount < clicks.Length)
            {
                clicks[clickCount++] = (captured ? Vector2.Zero : device.MousePosition, down, captured);
            }
        }
    }

    /// <summary>Writes this frame's input into the world.</summary>
    public void Apply(int width, int height)
    {
        world.Screen.Width = width;
        world.Screen.Height = height;
        var input = world.Input;
        var centre = new Vector2(width * 0.5f, height * 0.5f);

        // Only a change counts: some window systems never report focus at all. Losing the focus
        // is not the app going to the background (minimising is), so it only marks the focus.
        var focused = device.IsWindowFocused;
        if (wasFocused is bool before && before != focused)
        {
            world.App.SetFocused(focused);
        }

        wasFocused = focused;

        var settings = PlayerSettings.Of(world);
        if (settings.Version != boundVersion)
        {
            Rebind(settings);
        }

        var typing = world.Ui.FocusedField is not null;
        input.Move = Movement(typing);
        input.Sprint = !typing && IsDown(PlayerAction.Sprint);
        PressActions(input, typing);
        if (keyCount > 0 || clickCount > 0 || mouseDelta != Vector2.Zero || input.Move != Vector2.Zero)
        {
            input.UsingGamepad = false;
        }

        gamepad.Apply(input, settings);

        // Clicks made before a change of capture are handed over in the mode they were made in.
        for (var i = 0; i < clickCount; i++)
        {
            var (position, down, wasCaptured) = clicks[i];
            if (wasCaptured)
            {
                if (down)
                {
                    input.Press(InputAction.Interact);
                }
            }
            else
            {
                input.AddPointerEvent(ToScreen(position, height), down);
            }
        }

        if (input.PointerLockRequested)
        {
            if (!captured)
            {
                capturedFrom = device.MousePosition;
                device.CaptureMouse();
                captured = true;
                captureSettle = CaptureSettleFrames;
                releaseSettle = 0;
                mouseDelta = Vector2.Zero;
                input.ResyncPointer(centre);
            }

            if (captureSettle > 0)
            {
                captureSettle--;
            }
            else
            {
                var perPixel = LookSensitivity * settings.MouseSensitivity;
                var tilt = settings.InvertY ? mouseDelta.Y : -mouseDelta.Y;
                input.AddLook(new Vector2(mouseDelta.X * perPixel, tilt * perPixel));
            }

            // A captured pointer holds nothing on screen.
            input.PointerPosition = centre;
        }
        else
        {
            if (captured)
            {
                device.ReleaseMouse();
                captured = false;
                // Put the cursor somewhere known and tell the UI: its last position is stale.
                releasedCentre = new Vector2(MathF.Floor(width * 0.5f), MathF.Floor(height * 0.5f));
                releasedAt = FreedPointerSpot(width, height);
                device.SetMousePosition(releasedAt);
                releaseSettle = ReleaseSettleFrames;
                input.ResyncPointer(ToScreen(releasedAt, height));
            }
            else
            {
                if (releaseSettle > 0)
                {
                    releaseSettle--;
                }

                input.PointerPosition = ToScreen(device.MousePosition, height);
            }
        }

        if (typing)
        {
            if (typedCount > 0)
            {
                input.TypedText = new string(typed, 0, typedCount);
            }

            input.BackspacePressed = backspace;
        }

        keyCount = 0;
        typedCount = 0;
        clickCount = 0;
        backspace = false;
        mouseDelta = Vector2.Zero;
        input.Scroll = wheel;
        wheel = 0f;
    }

    // Over the button the UI names (the pause panel's Resume), so a stray click does no harm;
    // the window's centre when it names none.
    private Vector2 FreedPointerSpot(int width, int height)
    {
        // Shown is enough: a panel opened this frame has not had its first frame yet.
        if (world.Ui.PointerHome is { IsDestroyed: false, Enabled: true, Interactable: true } home && home.SceneObject.ActiveInHierarchy)
        {
            var c = home.SceneObject.GetComponent<Engine.UI.RectTransform>()?.ScreenCenter;
            if (c is { } at && float.IsFinite(at.X) && float.IsFinite(at.Y) && at.X >= 0 && at.X < width && at.Y >= 0 && at.Y < height)
            {
                return new Vector2(MathF.Floor(at.X), MathF.Floor(height - at.Y));
            }
        }

        return new Vector2(MathF.Floor(width * 0.5f), MathF.Floor(height * 0.5f));
    }

    /// <summary>
    /// A freed cursor is put at its spot (the centre, or over the button the UI names), but the
    /// window system may first report it back where it stood when it was captured, or at the
    /// centre where the library itself puts a freed cursor. Those reports are stale: put the
    /// cursor (and what the device believes) at its spot again. Any other position is the player
    /// moving it: trust it.
    /// </summary>
    private void CorrectStaleRelease()
    {
        var p = device.MousePosition;
        if (Vector2.DistanceSquared(p, releasedAt) < 1f)
        {
            return;
        }

        if (Vector2.DistanceSquared(p, capturedFrom) < 1f || Vector2.DistanceSquared(p, releasedCentre) < 1f)
        {
            device.SetMousePosition(releasedAt);
            return;
        }

        releaseSettle = 0;
    }

    private void PressActions(InputState input, bool typing)
    {
        for (var i = 0; i < keyCount; i++)
        {
            var key = keys[i];
            input.LastKeyName = key.ToString();
            switch (key)
            {
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    input.Press(InputAction.Next);
                    input.Press(InputAction.Confirm);
                    continue;
                case KeyboardKey.Backspace:
                    backspace = true;
                    break;
            }

            // While a field takes the typing only the keys no text uses still act.
            if (typing && key != bound[(int)PlayerAction.Pause])
            {
                continue;
            }

            if (key == bound[(int)PlayerAction.Interact])
            {
                input.Press(InputAction.Interact);
            }

            if (key == bound[(int)PlayerAction.Next])
            {
                input.Press(InputAction.Next);
            }

            if (key == bound[(int)PlayerAction.Torch])
            {
                input.Press(InputAction.Torch);
            }

            if (key == bound[(int)PlayerAction.Objective])
            {
                input.Press(InputAction.Objective);
            }

            if (key == bound[(int)PlayerAction.Pause])
            {
                input.Press(InputAction.Pause);
                input.Press(InputAction.Cancel);
            }
        }
    }

    private void Rebind(PlayerSettings settings)
    {
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            var name = settings.Keys.TryGetValue(action, out var n) ? n : "";
            bound[(int)action] = ParseKey(name, DefaultKey(action));
        }

        boundVersion = settings.Version;
    }

    /// <summary>A key by its name ("E", "Space", "LeftShift"); an unknown name keeps the default.</summary>
    public static KeyboardKey ParseKey(string name, KeyboardKey fallback)
    {
        if (name.Length == 1 && char.IsAsciiLetterOrDigit(name[0]))
        {
            name = char.IsAsciiDigit(name[0]) ? "Zero One Two Three Four Five Six Seven Eight Nine".Split(' ')[name[0] - '0'] : name.ToUpperInvariant();
        }

        return Enum.TryParse<KeyboardKey>(name, true, out var key) && key != KeyboardKey.Null && Enum.IsDefined(key) ? key : fallback;
    }

    private static KeyboardKey DefaultKey(PlayerAction action) => action switch
    {
        PlayerAction.MoveForward => KeyboardKey.W,
        PlayerAction.MoveBack => KeyboardKey.S,
        PlayerAction.MoveLeft => KeyboardKey.A,
        PlayerAction.MoveRight => KeyboardKey.D,
        PlayerAction.Sprint => KeyboardKey.LeftShift,
        PlayerAction.Interact => KeyboardKey.E,
        PlayerAction.Next => KeyboardKey.Space,
        PlayerAction.Torch => KeyboardKey.F,
        PlayerAction.Objective => KeyboardKey.O,
        _ => KeyboardKey.Escape,
    };

    private bool IsDown(PlayerAction action) => device.IsKeyDown(bound[(int)action]);

    private Vector2 Movement(bool typing)
    {
        var right = (device.IsKeyDown(KeyboardKey.Right) ? 1f : 0f) - (device.IsKeyDown(KeyboardKey.Left) ? 1f : 0f);
        var forward = (device.IsKeyDown(KeyboardKey.Up) ? 1f : 0f) - (device.IsKeyDown(KeyboardKey.Down) ? 1f : 0f);
        if (!typing)
        {
            right += (IsDown(PlayerAction.MoveRight) ? 1f : 0f) - (IsDown(PlayerAction.MoveLeft) ? 1f : 0f);
            forward += (IsDown(PlayerAction.MoveForward) ? 1f : 0f) - (IsDown(PlayerAction.MoveBack) ? 1f : 0f);
        }

        var move = new Vector2(Math.Clamp(right, -1f, 1f), Math.Clamp(forward, -1f, 1f));
        return move.LengthSquared() > 1f ? Vector2.Normalize(move) : move;
    }

    private static Vector2 ToScreen(Vector2 windowPoint, int height) => new(windowPoint.X, height - windowPoint.Y);
}
