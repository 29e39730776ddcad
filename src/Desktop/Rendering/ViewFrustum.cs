using System.Numerics;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// The camera's view volume as four side planes and a far distance: an exact, cheap test of a
/// bounding sphere against it (a sphere that touches the volume is kept). Works in engine space.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 eye;
    private readonly Vector3 forward;
    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly float tanH;
    private readonly float tanV;
    private readonly float secH;
    private readonly float secV;
    private readonly float far;
    private readonly bool active;

    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, float verticalFovDegrees, float aspect, float far)
    {
        this.eye = eye;
        this.forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var side = Vector3.Cross(this.forward, up);
        if (side.LengthSquared() < 1e-8f)
        {
            side = Vector3.Cross(this.forward, Math.Abs(this.forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }

        // Which way "right" points does not matter: the planes are tested on both sides.
        right = Vector3.Normalize(side);
        this.up = Vector3.Cross(right, this.forward);
        tanV = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        tanH = tanV * aspect;
        secV = MathF.Sqrt(1f + (tanV * tanV));
        secH = MathF.Sqrt(1f + (tanH * tanH));
        this.far = far;
        active = float.IsFinite(tanH + tanV) && tanV > 0f && tanH > 0f && float.IsFinite(eye.X + eye.Y + eye.Z);
    }

    /// <summary>
    /// How far a plane must be from the eye for the near plane (at <paramref name="near"/>) to cut
    /// none of it that is in view: sight lines lean up to the corner's angle from the view axis.
    /// </summary>
    public float NearClearance(float near) => near * MathF.Sqrt(1f + (tanH * tanH) + (tanV * tanV));

    /// <summary>False only when a sphere is certainly outside the view.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        if (!active || !float.IsFinite(radius))
        {
            return true;
        }

        var to = centre - eye;
        var along = Vector3.Dot(to, forward);
        if (along < -radius || along - radius > far)
        {
            return false;
        }

        // A side plane through the eye, tilted by the half angle: the sphere's centre may lie at
        // most one radius beyond it.
        return MathF.Abs(Vector3.Dot(to, right)) <= (along * tanH) + (radius * secH)
            && MathF.Abs(Vector3.Dot(to, up)) <= (along * tanV) + (radius * secV);
    }
}
