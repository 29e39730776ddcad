using System.Numerics;
using HouseEscape.Engine.Geometry;

namespace HouseEscape.Engine.Physics;

/// <summary>
/// An oriented box: <see cref="Center"/> and <see cref="Size"/> in the object's local space,
/// scaled by the object's lossy scale and turned by its world rotation.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;
    private bool cacheValid;
    private int cachedVersion;
    private OrientedBox cachedBox;

    public Vector3 Center
    {
        get => center;
        set { center = value; cacheValid = false; }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; cacheValid = false; }
    }

    public override OrientedBox WorldBox
    {
        get
        {
            var t = Transform;
            if (!cacheValid || cachedVersion != t.Version)
            {
                cachedBox = Compute(t);
                cachedVersion = t.Version;
                cacheValid = true;
            }

            return cachedBox;
        }
    }

    public override Bounds WorldBounds => WorldBox.EnclosingBounds;

    public Vector3 WorldCenter => WorldBox.Center;

    public Vector3 WorldHalfExtents => WorldBox.HalfExtents;

    private OrientedBox Compute(Objects.Transform t)
    {
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        var half = Vector3.Abs(size * scale) * 0.5f;
        if (!float.IsFinite(half.X) || !float.IsFinite(half.Y) || !float.IsFinite(half.Z))
        {
            // A broken size or scale gives an empty box rather than NaNs everywhere.
            half = Vector3.Zero;
        }

        var worldCenter = t.Position + Vector3.Transform(center * scale, rotation);
        return new OrientedBox(
            worldCenter,
            half,
            Vector3.Transform(Vector3.UnitX, rotation),
            Vector3.Transform(Vector3.UnitY, rotation),
            Vector3.Transform(Vector3.UnitZ, rotation));
    }
}
