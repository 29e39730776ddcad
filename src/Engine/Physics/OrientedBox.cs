using System.Numerics;
using System.Runtime.CompilerServices;
using HouseEscape.Engine.Geometry;

namespace HouseEscape.Engine.Physics;

/// <summary>A box in world space: centre, half extents along its own three unit axes.</summary>
public readonly record struct OrientedBox(Vector3 Center, Vector3 HalfExtents, Vector3 AxisX, Vector3 AxisY, Vector3 AxisZ)
{
    public Vector3 Axis(int i) => i switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };

    public static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>The smallest world-aligned box holding this one.</summary>
    public Bounds EnclosingBounds
    {
        get
        {
            var e = new Vector3(
                (MathF.Abs(AxisX.X) * HalfExtents.X) + (MathF.Abs(AxisY.X) * HalfExtents.Y) + (MathF.Abs(AxisZ.X) * HalfExtents.Z),
                (MathF.Abs(AxisX.Y) * HalfExtents.X) + (MathF.Abs(AxisY.Y) * HalfExtents.Y) + (MathF.Abs(AxisZ.Y) * HalfExtents.Z),
                (MathF.Abs(AxisX.Z) * HalfExtents.X) + (MathF.Abs(AxisY.Z) * HalfExtents.Y) + (MathF.Abs(AxisZ.Z) * HalfExtents.Z));
            return new Bounds(Center, e);
        }
    }

    /// <summary>A world point in the box's frame (relative to its centre, along its axes).</summary>
    public Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public Vector3 ToWorld(Vector3 local) => Center + (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    /// <summary>The point of the box nearest to <paramref name="world"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 world) => ToWorld(Vector3.Clamp(ToLocal(world), -HalfExtents, HalfExtents));

    /// <summary>Separating axis test between two oriented boxes; touching counts as overlapping.</summary>
    public bool Overlaps(in OrientedBox other)
    {
        const float Epsilon = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            var ai = Axis(i);
            for (var j = 0; j < 3; j++)
            {
                r[(i * 3) + j] = Vector3.Dot(ai, other.Axis(j));
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + Epsilon;
            }
        }

        var d = other.Center - Center;
        Span<float> t = stackalloc float[3];
        t[0] = Vector3.Dot(d, AxisX);
        t[1] = Vector3.Dot(d, AxisY);
        t[2] = Vector3.Dot(d, AxisZ);
        var a = HalfExtents;
        var b = other.HalfExtents;

        for (var i = 0; i < 3; i++)
        {
            var ra = Component(a, i);
            var rb = (b.X * absR[i * 3]) + (b.Y * absR[(i * 3) + 1]) + (b.Z * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ra + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = (a.X * absR[j]) + (a.Y * absR[3 + j]) + (a.Z * absR[6 + j]);
            var rb = Component(b, j);
            var tj = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(tj) > ra + rb)
            {
                return false;
            }
        }

        // Cross products of edge directions.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = (Component(a, i1) * absR[(i2 * 3) + j]) + (Component(a, i2) * absR[(i1 * 3) + j]);
                var rb = (Component(b, j1) * absR[(i * 3) + j2]) + (Component(b, j2) * absR[(i * 3) + j1]);
                var tl = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(tl) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Ray entry into the box: distance along the unit <paramref name="direction"/> and the face normal.
    /// A ray starting inside the box does not enter it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = ToLocal(origin);
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;

        // The three slabs in axis order; ties keep the earlier axis's face.
        if (!EnterSlab(o.X, Vector3.Dot(direction, AxisX), HalfExtents.X, 0, ref tEnter, ref tExit, ref enterAxis, ref enterSign) ||
            !EnterSlab(o.Y, Vector3.Dot(direction, AxisY), HalfExtents.Y, 1, ref tEnter, ref tExit, ref enterAxis, ref enterSign) ||
            !EnterSlab(o.Z, Vector3.Dot(direction, AxisZ), HalfExtents.Z, 2, ref tEnter, ref tExit, ref enterAxis, ref enterSign))
        {
            return false;
        }

        // enterAxis < 0: the ray runs parallel to every face, so it starts inside (or misses).
        if (enterAxis < 0 || !(tEnter <= tExit) || tEnter < 0f || tEnter > maxDistance)
        {
            return false;
        }

        distance = tEnter;
        normal = Axis(enterAxis) * enterSign;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool EnterSlab(float oi, float di, float h, int axis, ref float tEnter, ref float tExit, ref int enterAxis, ref float enterSign)
    {
        if (MathF.Abs(di) < 1e-12f)
        {
            return !(oi < -h || oi > h);
        }

        var t1 = (-h - oi) / di;
        var t2 = (h - oi) / di;
        var near = MathF.Min(t1, t2);
        var far = MathF.Max(t1, t2);
        if (near > tEnter)
        {
            tEnter = near;
            enterAxis = axis;
            enterSign = di > 0f ? -1f : 1f;
        }

        tExit = MathF.Min(tExit, far);
        return true;
    }

    /// <summary>
    /// The horizontal push that takes a point lying inside the box out through its nearest upright
    /// side, <paramref name="clearance"/> beyond it; zero when the box has no upright side.
    /// </summary>
    public Vector3 HorizontalPushOut(Vector3 point, float clearance)
    {
        var local = ToLocal(point);
        var best = Vector3.Zero;
        var bestLength = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            var flat = new Vector3(axis.X, 0f, axis.Z);
            var flatLength = flat.Length();
            if (flatLength < 0.3f)
            {
                continue;
            }

            var h = Component(HalfExtents, i);
            var p = Component(local, i);
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var length = (h - (sign * p) + clearance) / flatLength;
                if (length < bestLength)
                {
                    bestLength = length;
                    best = flat / flatLength * (length * sign);
                }
            }
        }

        return best;
    }
}
