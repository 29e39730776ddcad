/*
 * Adds the first gamepad's state to an input that already holds the keyboard's movement and
 * sprint, once a frame when the mapper calls Apply. Sticks are read as levels and pass through a
 * shared dead zone, while face buttons and the d-pad act only on the frame they go down. That edge
 * comes from comparing the device with the button states saved at the end of the previous Apply,
 * so the save has to stay after every press test.
 */
using System.Diagnostics;
using System.Numerics;
using HouseEscape.Engine.Input;
using HouseEscape.Game.Settings;
using Raylib_cs;

namespace HouseEscape.Desktop.Input;

/// <summary>
/// The first gamepad as the same input the keyboard and mouse give: the left stick walks, the
/// right stick looks, the face buttons press what the keys press, the d-pad walks the menus.
/// </summary>
internal sealed class GamepadReader
{
    private const int Pad = 0;
    private const float DeadZone = 0.2f;

    /// <summary>Degrees a second at full tilt of the right stick, before the sensitivity setting.</summary>
    private const float StickTurnSpeed = 150f;

    /// <summary>
    /// One button may appear in several rows: RightFaceDown raises both Next and Submit on the same
    /// frame.
    /// </summary>
    private static readonly (GamepadButton Button, InputAction Action)[] Presses =
    {
        (GamepadButton.RightFaceDown, InputAction.Next),
        (GamepadButton.RightFaceDown, InputAction.Submit),
        (GamepadButton.RightFaceLeft, InputAction.Interact),
        (GamepadButton.RightTrigger2, InputAction.Interact),
        (GamepadButton.RightFaceUp, InputAction.Torch),
        (GamepadButton.MiddleRight, InputAction.Pause),
        (GamepadButton.RightFaceRight, InputAction.Cancel),
        (GamepadButton.MiddleLeft, InputAction.Objective),
    };

    private static readonly (GamepadButton Button, Vector2 Direction)[] Pad4 =
    {
        (GamepadButton.LeftFaceUp, new Vector2(0f, 1f)),
        (GamepadButton.LeftFaceDown, new Vector2(0f, -1f)),
        (GamepadButton.LeftFaceLeft, new Vector2(-1f, 0f)),
        (GamepadButton.LeftFaceRight, new Vector2(1f, 0f)),
    };

    private readonly IInputDevice device;
    /// <summary>
    /// Indexed by the numeric value of GamepadButton; Pressed reports false for a value past the
    /// end.
    /// </summary>
    private readonly bool[] wasDown = new bool[32];
    private long lastTicks;

    public GamepadReader(IInputDevice device)
    {
        this.device = device;
    }

    public void Apply(InputState input, PlayerSettings settings)
    {
        var now = Stopwatch.GetTimestamp();
        // A stick gives a rate, not a distance, so look needs elapsed time. The 0.1 s cap keeps a
        // long stall from becoming one large turn.
        var dt = lastTicks == 0 ? 1f / 60f : (float)Math.Min(0.1, (now - lastTicks) / (double)Stopwatch.Frequency);
        // Updated even with no pad present, so the first step after one connects covers one frame
        // only.
        lastTicks = now;
        if (!device.IsGamepadAvailable(Pad))
        {
            return;
        }

        var used = false;
        var walk = Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);
        if (walk != Vector2.Zero)
        {
            // Device Y grows downwards and Move's Y grows forwards, hence the minus. Key and stick
            // both fully forward sum to (0, 2), which is cut back to (0, 1).
            var move = input.Move + new Vector2(walk.X, -walk.Y);
            input.Move = move.LengthSquared() > 1f ? Vector2.Normalize(move) : move;
            used = true;
        }

        var look = Stick(GamepadAxis.RightX, GamepadAxis.RightY);
        if (look != Vector2.Zero)
        {
            // At sensitivity 1 and 1/60 s, full tilt turns 150 / 60 = 2.5 degrees.
            var speed = StickTurnSpeed * settings.MouseSensitivity * dt;
            input.AddLook(new Vector2(look.X * speed, (settings.InvertY ? look.Y : -look.Y) * speed));
            used = true;
        }

        // Or-ed in, so a sprint key already held is kept.
        input.Sprint |= device.IsGamepadButtonDown(Pad, GamepadButton.LeftThumb) || device.IsGamepadButtonDown(Pad, GamepadButton.LeftTrigger2);

        for (var i = 0; i < Presses.Length; i++)
        {
            if (Pressed(Presses[i].Button))
            {
                input.Press(Presses[i].Action);
                used = true;
            }
        }

        for (var i = 0; i < Pad4.Length; i++)
        {
            if (Pressed(Pad4[i].Button))
            {
                input.Navigate += Pad4[i].Direction;
                used = true;
            }
        }

        for (var b = 0; b < wasDown.Length; b++)
        {
            wasDown[b] = device.IsGamepadButtonDown(Pad, (GamepadButton)b);
        }

        if (used)
        {
            input.UsingKeysAndMouse = true;
        }
    }

    private bool Pressed(GamepadButton button)
    {
        var b = (int)button;
        return b < wasDown.Length && device.IsGamepadButtonDown(Pad, button) && !wasDown[b];
    }

    private Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        // The dead zone applies to the length of both axes together, so direction is preserved. A
        // length of 0.6 gives (0.6 - 0.2) / 0.8 = 0.5; a diagonal longer than 1 is capped at 1.
        // The early return also prevents dividing by zero.
        var v = new Vector2(device.GamepadAxis(Pad, x), device.GamepadAxis(Pad, y));
        var length = v.Length();
        if (!float.IsFinite(length) || length < DeadZone)
        {
            return Vector2.Zero;
        }

        // Rescale past the dead zone so a small push still moves a little.
        var scaled = Math.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return v / length * scaled;
    }
}
