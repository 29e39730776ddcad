using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Rendering;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Settings;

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

    /// <summary>
    /// Screens laid over the play (pause panel, ending, loading screen): while any is shown the
    /// player stands still and the pointer is free for its buttons.
    /// </summary>
    public List<SceneObject> overlays = new();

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

    /// <summary>Walking speed while the sprint key is held, as a multiple of <see cref="walkSpeed"/>.</summary>
    public float sprintFactor = 1.5f;

    /// <summary>Height of the head-bob at full scale, in world units.</summary>
    public float bobHeight = 0.03f;

    /// <summary>Steps per metre walked (one bob up and down each).</summary>
    public float bobStepsPerMetre = 1.4f;

    private float yaw;
    private float pitch;
    private float targetYaw;
    private float targetPitch;
    private float bobPhase;
    private float bobAmount;
    private Vector3 pivotRest;
    private Camera? camera;
    private PlayerSettings? settings;

    public float Yaw => yaw;

    /// <summary>Whether a screen laid over the play (ending, loading, pause) holds the player now.</summary>
    public bool IsHeldByOverlay => AnyOverlayShown();

    public float Pitch => pitch;

    /// <summary>Metres walked over the floor so far; pushing against a wall adds nothing.</summary>
    public float DistanceWalked { get; private set; }

    /// <summary>Turns the view at once (spawn placement, resumed games).</summary>
    public void SetView(float yawDegrees, float pitchDegrees)
    {
        yaw = targetYaw = EulerAngles.Wrap360(yawDegrees);
        pitch = targetPitch = Math.Clamp(pitchDegrees, -maxPitch, maxPitch);
        Apply();
    }

    protected override void OnDisabled()
    {
        World.Input.PointerLockRequested = false;
    }

    protected override void OnFirstFrame()
    {
        var e = Transform.EulerAngles;
        yaw = targetYaw = e.Y;
        pitch = targetPitch = cameraPivot is null ? 0f : EulerAngles.WrapSigned(cameraPivot.LocalEulerAngles.X) * -1f;
        pivotRest = cameraPivot?.LocalPosition ?? Vector3.Zero;
        camera = cameraPivot?.SceneObject.GetComponent<Camera>();
        settings = PlayerSettings.Of(World);
        Apply();
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        var canPlay = (controls is null || controls.ActiveInHierarchy) && Time.TimeScale > 0f && !AnyOverlayShown();

        // The desktop captures the mouse for looking only while the player can walk about.
        input.PointerLockRequested = canPlay;
        if (settings is not null && camera is not null)
        {
            camera.FieldOfView = settings.FieldOfView;
        }

        if (!canPlay)
        {
            // Whatever smoothing was under way ends here, so play resumes without a swing.
            targetYaw = yaw;
            targetPitch = pitch;
            return;
        }

        var look = input.Look;
        if (lookArea is { IsHeld: true })
        {
            look += lookArea.DragDelta * dragLookSpeed;
        }

        if (look != Vector2.Zero)
        {
            targetYaw += look.X;
            targetPitch = Math.Clamp(targetPitch + look.Y, -maxPitch, maxPitch);
        }

        Turn();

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
            var speed = walkSpeed * (input.Sprint && move.Y > 0.1f ? sprintFactor : 1f);
            var motion = ((forward * move.Y) + (right * move.X)) * (speed * Time.DeltaTime);
            var before = Transform.Position;
            if (mover is not null)
            {
                mover.Move(motion);
            }
            else
            {
                Transform.Position += motion;
            }

            var walked = Transform.Position - before;
            walked.Y = 0f;
            DistanceWalked += walked.Length();
            bobPhase += walked.Length() * bobStepsPerMetre * MathF.PI;
            bobAmount = MathF.Min(1f, bobAmount + (Time.DeltaTime * 4f));
        }
        else
        {
            bobAmount = MathF.Max(0f, bobAmount - (Time.DeltaTime * 4f));
        }

        Bob();
    }

    /// <summary>Moves the view towards the looked-at angles; with smoothing, over a time that does not depend on the frame rate.</summary>
    private void Turn()
    {
        var smoothing = settings?.LookSmoothing ?? 0f;
        var dy = targetYaw - yaw;
        var dp = targetPitch - pitch;
        if (dy == 0f && dp == 0f)
        {
            return;
        }

        var follow = 1f;
        if (smoothing > 0f && Time.DeltaTime > 0f)
        {
            follow = 1f - MathF.Exp(-Time.DeltaTime / (smoothing * 0.1f));
        }

        if (follow >= 0.999f || (MathF.Abs(dy) < 0.001f && MathF.Abs(dp) < 0.001f))
        {
            yaw = targetYaw;
            pitch = targetPitch;
        }
        else
        {
            yaw += dy * follow;
            pitch += dp * follow;
        }

        // Keep both in one turn so the pair stays comparable.
        var wrapped = EulerAngles.Wrap360(yaw);
        targetYaw += wrapped - yaw;
        yaw = wrapped;
        Apply();
    }

    private void Bob()
    {
        if (cameraPivot is null)
        {
            return;
        }

        var scale = (settings?.HeadBob ?? 0f) * bobAmount;
        var offset = scale <= 0f
            ? Vector3.Zero
            : new Vector3(MathF.Sin(bobPhase) * bobHeight * 0.5f, MathF.Abs(MathF.Sin(bobPhase)) * bobHeight, 0f) * scale;
        cameraPivot.LocalPosition = pivotRest + offset;
    }

    private bool AnyOverlayShown()
    {
        for (var i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            if (o is { IsDestroyed: false, ActiveInHierarchy: true })
            {
                return true;
            }
        }

        return false;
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
