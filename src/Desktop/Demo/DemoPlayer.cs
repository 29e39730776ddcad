/*
 * Each frame handles the pause and torch presses, then turns the view, then moves, so a step
 * follows the direction just looked in. Walking goes on while the cursor is free; only turning
 * stops.
 */
using System.Numerics;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Desktop.Demo;

/// <summary>Walks and looks around the demo room; Escape frees the cursor for the on-screen button, and back.</summary>
internal sealed class DemoPlayer : Component
{
    public float speed = 2f;
    public Light? torch;
    public Vector2 bounds = new(3.6f, 4.6f);

    private float yaw;
    private float pitch;
    private bool looking = true;

    protected override void OnFirstFrame()
    {
        var e = Transform.LocalEulerAngles;
        yaw = e.Y;
        // The pitch clamp works on signed angles: a start pitch read as 350 would jump to 80
        // instead of staying at -10.
        pitch = EulerAngles.WrapSigned(e.X);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.WasPressed(InputAction.Pause))
        {
            looking = !looking;
        }

        if (input.WasPressed(InputAction.Torch) && torch is not null)
        {
            torch.Enabled = !torch.Enabled;
        }

        input.PointerLockRequested = looking;
        if (looking)
        {
            yaw += input.Look.X;
            pitch = Math.Clamp(pitch - input.Look.Y, -80f, 80f);
            Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
        }

        var move = input.Move;
        if (move != Vector2.Zero)
        {
            // Flattened and normalised so that looking up or down does not slow the walk; a
            // near-vertical direction falls back to a world axis.
            var forward = Transform.Forward with { Y = 0f };
            var right = Transform.Right with { Y = 0f };
            forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
            var p = Transform.Position + (((forward * move.Y) + (right * move.X)) * (speed * World.Time.DeltaTime));
            // Bounds are half extents about the origin, and its Y limits z.
            p.X = Math.Clamp(p.X, -bounds.X, bounds.X);
            p.Z = Math.Clamp(p.Z, -bounds.Y, bounds.Y);
            Transform.Position = p;
        }
    }
}
