using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Player;

/// <summary>
/// Walks and looks from the player's input while the on-screen controls are up: yaw turns the
/// player, pitch tilts the camera, movement goes through the character mover so walls hold.
/// </summary>
public sealed class FirstPersonController : Component
{
    public CharacterMover? mover;

    public Transform? cameraPivot;

    /// <summary>The on-screen controls; while they are hidden (dialogue, pause) the player stands still.</summary>
    public SceneObject? controls;

    /// <summary>On-screen move pad: dragging from its centre walks.</summary>
    public PointerArea? movePad;

    /// <summary>On-screen look area: dragging across it turns the view.</summary>
    public PointerArea? lookArea;

    public float walkSpeed = 2.6f;

    /// <summary>Pad drag in pixels that counts as full speed.</summary>
    public float padRadius = 90f;

    /// <summary>Degrees of turn per pixel dragged on the look area.</summary>
    public float dragLookSpeed = 0.25f;

    public float maxPitch = 80f;

    private float yaw;
    private float pitch;

    public float Yaw => yaw;

    public float Pitch => pitch;

    /// <summary>Turns the view at once (spawn placement, resumed games).</summary>
    public void SetView(float yawDegrees, float pitchDegrees)
    {
        yaw = EulerAngles.Wrap360(yawDegrees);
        pitch = Math.Clamp(pitchDegrees, -maxPitch, maxPitch);
        Apply();
    }

    protected override void OnDisabled()
    {
        World.Input.PointerLockRequested = false;
    }

    protected override void OnFirstFrame()
    {
        var e = Transform.EulerAngles;
        yaw = e.Y;
        pitch = cameraPivot is null ? 0f : EulerAngles.WrapSigned(cameraPivot.LocalEulerAngles.X) * -1f;
        Apply();
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        var canPlay = (controls is null || controls.ActiveInHierarchy) && Time.TimeScale > 0f;

        // The desktop captures the mouse for looking only while the player can walk about.
        input.PointerLockRequested = canPlay;
        if (!canPlay)
        {
            return;
        }

        var look = input.Look;
        if (lookArea is { IsHeld: true })
        {
            look += lookArea.DragDelta * dragLookSpeed;
        }
        if (look != Vector2.Zero)
        {
            yaw = EulerAngles.Wrap360(yaw + look.X);
            pitch = Math.Clamp(pitch + look.Y, -maxPitch, maxPitch);
            Apply();
        }

        var move = input.Move;
        if (movePad is { IsHeld: true } && padRadius > 0f)
        {
            move += movePad.Offset / padRadius;
        }

        if (move.LengthSquared() > 1f)
        {
            move = Vector2.Normalize(move);
        }

        if (move != Vector2.Zero && Time.DeltaTime > 0f)
        {
            var rad = yaw * (MathF.PI / 180f);
            var forward = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
            var right = new Vector3(MathF.Cos(rad), 0f, -MathF.Sin(rad));
            var motion = ((forward * move.Y) + (right * move.X)) * (walkSpeed * Time.DeltaTime);
            if (mover is not null)
            {
                mover.Move(motion);
            }
            else
            {
                Transform.Position += motion;
            }
        }
    }

    private void Apply()
    {
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * (MathF.PI / 180f), 0f, 0f);
        if (cameraPivot is not null)
        {
            // Looking up is a negative rotation about X.
            cameraPivot.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, -pitch * (MathF.PI / 180f), 0f);
        }
    }
}
