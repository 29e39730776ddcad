using System.Numerics;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Player;

namespace HouseEscape.Game.Autoplay;

/// <summary>
/// Turns the bot's goals into the player's own inputs: look deltas towards a point, and walking
/// at it with a sidestep when the player has been stuck against something for a while.
/// </summary>
public sealed class Steering
{
    private const float TurnSpeed = 320f;

    private Vector3 lastPosition;
    private float stuckTimer;
    private float unstickTimer;
    private float unstickSide = 1f;

    /// <summary>Looks towards <paramref name="target"/> and walks at it once roughly facing it.</summary>
    public void Walk(InputState input, FirstPersonController controller, Vector3 target, float dt)
    {
        var position = controller.Transform.Position;
        var to = target - position;
        var desired = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        var yawError = EulerAngles.WrapSigned(desired - controller.Yaw);
        dt = Math.Max(dt, 1e-4f);
        var maxTurn = TurnSpeed * dt;
        input.AddLook(new Vector2(Math.Clamp(yawError, -maxTurn, maxTurn), Math.Clamp(-controller.Pitch, -maxTurn, maxTurn)));

        var moved = (position - lastPosition).Length();
        lastPosition = position;
        if (unstickTimer > 0f)
        {
            unstickTimer -= dt;
            input.Move = new Vector2(unstickSide, -0.3f);
            return;
        }

        stuckTimer = moved < 0.2f * dt ? stuckTimer + dt : 0f;
        if (stuckTimer > 1.5f)
        {
            stuckTimer = 0f;
            unstickTimer = 0.4f;
            unstickSide = -unstickSide;
        }

        var distance = to.Length();
        var speed = MathF.Abs(yawError) < 30f ? Math.Clamp(distance / 0.6f, 0.35f, 1f) : 0f;
        input.Move = new Vector2(0f, speed);
    }

    /// <summary>Turns the view toward a world point; true when it points there.</summary>
    public static bool Face(InputState input, FirstPersonController controller, Vector3 target, float dt)
    {
        var eye = controller.cameraPivot?.Position ?? controller.Transform.Position;
        var to = target - eye;
        var flat = MathF.Sqrt((to.X * to.X) + (to.Z * to.Z));
        var desiredYaw = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        var desiredPitch = MathF.Atan2(to.Y, flat) * (180f / MathF.PI);
        var yawError = EulerAngles.WrapSigned(desiredYaw - controller.Yaw);
        var pitchError = desiredPitch - controller.Pitch;
        var maxTurn = TurnSpeed * Math.Max(dt, 1e-4f);
        input.AddLook(new Vector2(Math.Clamp(yawError, -maxTurn, maxTurn), Math.Clamp(pitchError, -maxTurn, maxTurn)));
        return MathF.Abs(yawError) < 2f && MathF.Abs(pitchError) < 2f;
    }
}
