using System.Numerics;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// A cone around the camera's view that contains the whole frustum: a cheap, conservative test
/// for skipping what cannot be on screen. Works in engine space.
/// </summary>
internal readonly struct ViewCone
{
    private readonly Vector3 eye;
    private readonly Vector3 forward;
    private readonly float tanHalf;
    private readonly float secHalf;
    private readonly float far;
    private readonly bool active;

    public ViewCone(Vector3 eye, Vector3 forward, float verticalFovDegrees, float aspect, float far)
    {
        this.eye = eye;
        this.forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        // The frustum's corner ray sets the cone's half angle.
        var tanV = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        tanHalf = tanV * MathF.Sqrt(1f + (aspect * aspect));
        secHalf = MathF.Sqrt(1f + (tanHalf * tanHalf));
        this.far = far;
        active = float.IsFinite(tanHalf) && float.IsFinite(eye.X + eye.Y + eye.Z);
    }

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

        var lateral = MathF.Sqrt(MathF.Max(0f, to.LengthSquared() - (along * along)));
        return lateral <= (MathF.Max(along, 0f) * tanHalf) + (radius * secHalf);
    }
}
