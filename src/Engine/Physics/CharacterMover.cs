using System.Numerics;
using System.Runtime.CompilerServices;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Physics;

/// <summary>
/// Moves its object as an upright capsule that slides along walls instead of passing through.
/// The object's position is the capsule's foot (its lowest point), so the player stands on the
/// floor at y = 0 and the eye camera sits at about 1.6 above it. Motion is horizontal: the
/// vertical part of a move is dropped and floors and ceilings never push the capsule.
/// Colliders on the mover's own object (and its children) and trigger volumes are ignored.
/// </summary>
public sealed class CharacterMover : Component
{
    private const float DefaultRadius = 0.3f;
    private const float DefaultHeight = 1.8f;
    private const int MaxSubSteps = 200;
    private const int ResolveIterations = 4;
    private const float Skin = 1e-5f;

    public float Radius { get; set; } = DefaultRadius;

    public float Height { get; set; } = DefaultHeight;

    private float EffectiveRadius => float.IsFinite(Radius) && Radius > 0.01f ? Radius : DefaultRadius;

    private float EffectiveHeight => float.IsFinite(Height) && Height > 0f ? MathF.Max(Height, 2f * EffectiveRadius) : DefaultHeight;

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what it meets; returns the motion made.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Z))
        {
            return Vector3.Zero;
        }

        var radius = EffectiveRadius;
        var height = EffectiveHeight;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var start = Transform.Position;
        var position = start;

        // Sub-steps no longer than half the radius: the capsule's axis can then never cross a wall,
        // however thin, between two checks, so depenetration always pushes back the way it came.
        var length = horizontal.Length();
        var steps = Math.Clamp((int)MathF.Ceiling(length / (radius * 0.5f)), 1, MaxSubSteps);
        var step = horizontal / steps;
        for (var s = 0; s < steps; s++)
        {
            position += step;
            Resolve(ref position, radius, height);
        }

        if (position != start)
        {
            Transform.Position = position;
        }

        return position - start;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ClosestOnSegment(in OrientedBox box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        // Distance to a convex box is convex along the segment, so a golden-section search finds its minimum.
        const float InvPhi = 0.618034f;
        var lo = 0f;
        var hi = 1f;
        var x1 = hi - (InvPhi * (hi - lo));
        var x2 = lo + (InvPhi * (hi - lo));
        var f1 = DistanceSquared(box, Vector3.Lerp(a, b, x1));
        var f2 = DistanceSquared(box, Vector3.Lerp(a, b, x2));
        for (var i = 0; i < 24; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (InvPhi * (hi - lo));
                f1 = DistanceSquared(box, Vector3.Lerp(a, b, x1));
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (InvPhi * (hi - lo));
                f2 = DistanceSquared(box, Vector3.Lerp(a, b, x2));
            }
        }

        // The ends are candidates too: the search never quite reaches them.
        var t = (lo + hi) * 0.5f;
        var best = DistanceSquared(box, Vector3.Lerp(a, b, t));
        var da = DistanceSquared(box, a);
        if (da < best)
        {
            best = da;
            t = 0f;
        }

        if (DistanceSquared(box, b) < best)
        {
            t = 1f;
        }

        onSegment = Vector3.Lerp(a, b, t);
        onBox = box.ClosestPoint(onSegment);
    }

    private static float DistanceSquared(in OrientedBox box, Vector3 p) => Vector3.DistanceSquared(p, box.ClosestPoint(p));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Resolve(ref Vector3 position, float radius, float height)
    {
        var physics = World.Physics;
        var colliders = physics.Colliders;
        var near = physics.Extents;
        for (var iteration = 0; iteration < ResolveIterations; iteration++)
        {
            var moved = false;
            for (var i = 0; i < colliders.Count; i++)
            {
                // Nearly every collider is out of reach: its box says so before the collider is looked at.
                if (near[i].MissesCapsule(position, radius, height))
                {
                    continue;
                }

                var c = colliders[i];
                if (!c.IsLive || c.IsTrigger || IsOwn(c))
                {
                    continue;
                }

                var bounds = c.WorldBounds;
                var min = bounds.Min;
                var max = bounds.Max;
                if (position.X + radius < min.X || position.X - radius > max.X ||
                    position.Z + radius < min.Z || position.Z - radius > max.Z ||
                    position.Y + height < min.Y || position.Y > max.Y)
                {
                    continue;
                }

                var box = c.WorldBox;
                var a = position + new Vector3(0f, radius, 0f);
                var b = position + new Vector3(0f, height - radius, 0f);
                ClosestOnSegment(box, a, b, out var onSegment, out var onBox);
                var offset = onSegment - onBox;
                var distance = offset.Length();
                Vector3 push;
                if (distance > 1e-6f)
                {
                    var depth = radius - distance;
                    if (depth <= Skin)
                    {
                        continue;
                    }

                    var normal = offset / distance;
                    var flat = new Vector3(normal.X, 0f, normal.Z);
                    var flatLength = flat.Length();
                    if (flatLength < 0.3f)
                    {
                        continue; // floor or ceiling contact: the capsule keeps its height
                    }

                    push = flat / flatLength * MathF.Min(depth / flatLength, radius);
                }
                else
                {
                    push = box.HorizontalPushOut(onSegment, radius);
                }

                if (push != Vector3.Zero)
                {
                    position += push;
                    moved = true;
                }
            }

            if (!moved)
            {
                return;
            }
        }
    }

    private bool IsOwn(Collider c)
    {
        var own = SceneObject;
        for (var o = c.SceneObject; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, own))
            {
                return true;
            }
        }

        return false;
    }
}
