using System.Numerics;
using System.Runtime.CompilerServices;
using HouseEscape.Engine.Geometry;
using Transform = HouseEscape.Engine.Objects.Transform;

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
    private Bounds cachedBounds;
    private Transform? transform;

    public Vector3 Center
    {
        get => center;
        set { center = value; cacheValid = false; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; cacheValid = false; ShapeChanged(); }
    }

    public override OrientedBox WorldBox
    {
        get
        {
            var t = Transform;
            if (!cacheValid || cachedVersion != t.Version)
            {
                Refresh(t);
            }

            return cachedBox;
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var t = Transform;
            if (!cacheValid || cachedVersion != t.Version)
            {
                Refresh(t);
            }

            return cachedBounds;
        }
    }

    /// <summary>The world box without copying it; for the physics world's inner loops.</summary>
    internal ref readonly OrientedBox CachedWorldBox
    {
        get
        {
            Validate();
            return ref cachedBox;
        }
    }

    /// <summary>The enclosing world-aligned box without copying it.</summary>
    internal ref readonly Bounds CachedWorldBounds
    {
        get
        {
            Validate();
            return ref cachedBounds;
        }
    }

    public Vector3 WorldCenter => WorldBox.Center;

    public Vector3 WorldHalfExtents => WorldBox.HalfExtents;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Validate()
    {
        // A component keeps its object for life, so its transform can be held on to.
        var t = transform ??= Transform;
        if (!cacheValid || cachedVersion != t.Version)
        {
            Refresh(t);
        }
    }

    private void Refresh(Objects.Transform t)
    {
        cachedBox = Compute(t);
        cachedBounds = cachedBox.EnclosingBounds;
        cachedVersion = t.Version;
        cacheValid = true;
    }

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
