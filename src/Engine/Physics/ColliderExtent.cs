using System.Numerics;
using System.Runtime.CompilerServices;
using HouseEscape.Engine.Geometry;

namespace HouseEscape.Engine.Physics;

/// <summary>
/// A collider's enclosing world box as the physics world keeps it beside its list, so the inner
/// loops can rule a far collider out without going to the collider. Each test is the very one the
/// exact check starts with, on the same numbers, so ruling out here changes no result.
/// </summary>
internal readonly struct ColliderExtent
{
    public readonly Vector3 Centre;
    public readonly Vector3 Half;
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    public ColliderExtent(in Bounds bounds)
    {
        Centre = bounds.Center;
        Half = bounds.Extents;
        Min = bounds.Min;
        Max = bounds.Max;
    }

    public Bounds Bounds => new(Centre, Half);

    /// <summary>An upright body of <paramref name="radius"/> from <paramref name="bottom"/> to <paramref name="top"/> at <paramref name="foot"/> cannot reach it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool MissesBody(Vector3 foot, float radius, float bottom, float top) =>
        MathF.Abs(foot.X - Centre.X) >= Half.X + radius || MathF.Abs(foot.Z - Centre.Z) >= Half.Z + radius ||
        top <= Centre.Y - Half.Y || bottom >= Centre.Y + Half.Y;

    /// <summary>A capsule of <paramref name="radius"/> and <paramref name="height"/> standing at <paramref name="position"/> cannot reach it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool MissesCapsule(Vector3 position, float radius, float height) =>
        position.X + radius < Min.X || position.X - radius > Max.X ||
        position.Z + radius < Min.Z || position.Z - radius > Max.Z ||
        position.Y + height < Min.Y || position.Y > Max.Y;
}
