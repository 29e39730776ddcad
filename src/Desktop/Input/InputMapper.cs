using System.Numerics;
using System.Text;
using HouseEscape.Engine;
using HouseEscape.Engine.Input;
using Raylib_cs;

namespace HouseEscape.Desktop.Input;

/// <summary>
/// Turns the keyboard and mouse into the game's input for the coming frame: movement, actions,
/// mouse look while the game asks for a captured pointer, a free pointer for on-screen buttons
/// otherwise, and typing while an input field has the focus.
/// </summary>
internal sealed class InputMapper
{
    /// <summary>Degrees of look per pixel of mouse movement.</summary>
    public const float LookSensitivity = 0.12f;

    private readonly World world;
    private readonly char[] typed = new char[64];
    private bool captured;
    private int settleFrames;

    public InputMapper(World world)
    {
        this.world = world;
    }

    public void Apply(int width, int height)
    {
        world.Screen.Width = width;
        world.Screen.Height = height;
        var input = world.Input;

        var typing = world.Ui.FocusedField is not null;
        input.Move = Movement(typing);

        if (!typing)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.E))
            {
                input.Press(InputAction.Interact);
            }

            if (Raylib.IsKeyPressed(KeyboardKey.Space))
            {
                input.Press(InputAction.Next);
            }

            if (Raylib.IsKeyPressed(KeyboardKey.F))
            {
                input.Press(InputAction.Torch);
            }
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            input.Press(InputAction.Next);
            input.Press(InputAction.Confirm);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            input.Press(InputAction.Pause);
        }

        if (input.PointerLockRequested)
        {
            if (!captured)
            {
                Raylib.DisableCursor();
                captured = true;
                // Capturing warps the cursor, which reads as one big jump: ignore it.
                settleFrames = 2;
            }

            var delta = Raylib.GetMouseDelta();
            if (settleFrames > 0)
            {
                settleFrames--;
                delta = Vector2.Zero;
            }

            input.AddLook(new Vector2(delta.X * LookSensitivity, -delta.Y * LookSensitivity));
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                input.Press(InputAction.Interact);
            }

            // A captured pointer holds nothing on screen; this also releases a press begun before.
            input.SetPointer(new Vector2(width * 0.5f, height * 0.5f), false);
        }
        else
        {
            if (captured)
            {
                Raylib.EnableCursor();
                captured = false;
            }

            var p = Raylib.GetMousePosition();
            input.SetPointer(new Vector2(p.X, height - p.Y), Raylib.IsMouseButtonDown(MouseButton.Left));
        }

        if (typing)
        {
            ReadTyping(input);
        }
    }

    private static Vector2 Movement(bool typing)
    {
        var right = (Raylib.IsKeyDown(KeyboardKey.Right) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Left) ? 1f : 0f);
        var forward = (Raylib.IsKeyDown(KeyboardKey.Up) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Down) ? 1f : 0f);
        if (!typing)
        {
            right += (Raylib.IsKeyDown(KeyboardKey.D) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.A) ? 1f : 0f);
            forward += (Raylib.IsKeyDown(KeyboardKey.W) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.S) ? 1f : 0f);
        }

        var move = new Vector2(Math.Clamp(right, -1f, 1f), Math.Clamp(forward, -1f, 1f));
        return move.LengthSquared() > 1f ? Vector2.Normalize(move) : move;
    }

    private void ReadTyping(InputState input)
    {
        var count = 0;
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c < 32 || c == 127 || !Rune.TryCreate(c, out var rune))
            {
                continue;
            }

            if (count + rune.Utf16SequenceLength <= typed.Length)
            {
                count += rune.EncodeToUtf16(typed.AsSpan(count));
            }
        }

        if (count > 0)
        {
            input.TypedText = new string(typed, 0, count);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            input.BackspacePressed = true;
        }
    }
}
