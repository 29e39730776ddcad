using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Physics;

/// <summary>Ray casts and trigger-entry detection over the live colliders.</summary>
public sealed class PhysicsWorld
{
    private readonly LifecycleDispatcher lifecycle;
    private readonly List<Collider> colliders = new();

    // Scratch lists and overlap state, reused every frame so the trigger check does not allocate.
    private readonly List<Collider> bodies = new();
    private readonly List<Collider> triggers = new();
    private readonly Dictionary<(Collider Trigger, Collider Body), long> overlaps = new();
    private readonly List<(Collider Trigger, Collider Body)> ended = new();
    private long checkNumber;

    // Each collider's enclosing box, slot for slot with the list, so the body and capsule checks
    // rule the far ones out on one flat array. A slot is worked out again only after its object
    // (or one above it) moved or its shape changed: those colliders wait in the stale list.
    private ColliderExtent[] extents = new ColliderExtent[64];
    private readonly List<Collider> stale = new();

    private const int PushOutRounds = 8;
    private const int MaxSearchRings = 400;
    private const float BodySkin = 1e-4f;

    internal PhysicsWorld(LifecycleDispatcher lifecycle, ObjectTeardown teardown)
    {
        this.lifecycle = lifecycle;
        lifecycle.ComponentAttached += OnComponentAttached;
        teardown.ComponentDestroyed += OnComponentDestroyed;
    }

    /// <summary>Every registered collider, live or not, in registration order.</summary>
    internal List<Collider> Colliders => colliders;

    /// <summary>The colliders' enclosing boxes, up to date, slot for slot with <see cref="Colliders"/>.</summary>
    internal ReadOnlySpan<ColliderExtent> Extents
    {
        get
        {
            if (stale.Count > 0)
            {
                RefreshExtents();
            }

            return extents.AsSpan(0, colliders.Count);
        }
    }

    /// <summary>The object moved (its transform changed, or one above it): its colliders' boxes are worked out again when next needed.</summary>
    internal void MarkMoved(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c)
            {
                MarkStale(c);
            }
        }
    }

    /// <summary>The collider's box may have changed.</summary>
    internal void MarkStale(Collider c)
    {
        if (c.PhysicsIndex >= 0 && !c.ExtentStale)
        {
            c.ExtentStale = true;
            stale.Add(c);
        }
    }

    /// <summary>
    /// The nearest collider hit within <paramref name="maxDistance"/>. Trigger volumes are passed
    /// through unless <paramref name="hitTriggers"/>. A ray starting inside a box does not hit that box.
    /// A zero or non-finite direction, a non-finite origin or a NaN or negative length hits nothing;
    /// an infinite length means no limit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        var lengthSquared = direction.LengthSquared();
        if (!IsFinite(origin) || !IsFinite(direction) || !float.IsFinite(lengthSquared) || lengthSquared <= 1e-20f ||
            float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        var dir = direction / MathF.Sqrt(lengthSquared);
        var inverse = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Collider? best = null;
        var bestDistance = maxDistance;
        var bestNormal = Vector3.Zero;
        var span = CollectionsMarshal.AsSpan(colliders);
        var near = Extents;
        for (var i = 0; i < span.Length; i++)
        {
            var c = span[i];
            if (!c.IsLive || (c.IsTrigger && !hitTriggers))
            {
                continue;
            }

            // Most boxes are nowhere near the ray: their enclosing box rules them out cheaply.
            if (!MayHit(near[i].Bounds, origin, dir, inverse, bestDistance))
            {
                continue;
            }

            float distance;
            Vector3 normal;
            if (c is BoxCollider box)
            {
                if (!box.CachedWorldBox.Raycast(origin, dir, bestDistance, out distance, out normal))
                {
                    continue;
                }
            }
            else if (!c.WorldBox.Raycast(origin, dir, bestDistance, out distance, out normal))
            {
                continue;
            }

            if (best is null || distance < bestDistance)
            {
                best = c;
                bestDistance = distance;
                bestNormal = normal;
            }
        }

        if (best is null)
        {
            return false;
        }

        hit = new RaycastHit(best, origin + (dir * bestDistance), bestNormal, bestDistance);
        return true;
    }

    /// <summary>
    /// Calls trigger-entered on both sides for every new overlap of a live reporting body with a live
    /// trigger. An overlap that goes on fires nothing; one that ends (apart, hidden, disabled, destroyed)
    /// is forgotten, so the next overlap is a new entry.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void CheckTriggers()
    {
        checkNumber++;
        bodies.Clear();
        triggers.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsLive)
            {
                continue;
            }

            if (c.IsTrigger)
            {
                triggers.Add(c);
            }
            else if (c.ReportsTriggers)
            {
                bodies.Add(c);
            }
        }

        if (bodies.Count > 0 && triggers.Count > 0)
        {
            for (var b = 0; b < bodies.Count; b++)
            {
                var body = bodies[b];
                for (var t = 0; t < triggers.Count; t++)
                {
                    var trigger = triggers[t];

                    // A callback earlier in this pass may have hidden or destroyed either side.
                    if (!body.IsLive || !trigger.IsLive || ReferenceEquals(body.SceneObject, trigger.SceneObject))
                    {
                        continue;
                    }

                    var bodyBox = body.WorldBox;
                    var triggerBox = trigger.WorldBox;
                    if (!bodyBox.EnclosingBounds.Intersects(triggerBox.EnclosingBounds) || !bodyBox.Overlaps(triggerBox))
                    {
                        continue;
                    }

                    var key = (trigger, body);
                    var isNew = !overlaps.ContainsKey(key);
                    overlaps[key] = checkNumber;
                    if (isNew)
                    {
                        lifecycle.DispatchTriggerEntered(trigger, body);
                    }
                }
            }
        }

        if (overlaps.Count > 0)
        {
            foreach (var pair in overlaps)
            {
                if (pair.Value != checkNumber)
                {
                    ended.Add(pair.Key);
                }
            }

            for (var i = 0; i < ended.Count; i++)
            {
                overlaps.Remove(ended[i]);
            }

            ended.Clear();
        }

        bodies.Clear();
        triggers.Clear();
    }

    /// <summary>
    /// Whether <paramref name="body"/> standing at <paramref name="foot"/> is clear of every solid
    /// collider (touching a face is clear). Trigger volumes and moving bodies (colliders that report
    /// triggers, such as the player's) are no obstacle, nor colliders on <paramref name="ignore"/> or
    /// under it. A shape that is not valid, or a point that is not finite, is never free.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool IsFree(Vector3 foot, in UprightBody body, SceneObject? ignore = null)
    {
        if (!body.IsValid || !IsFinite(foot))
        {
            return false;
        }

        var span = CollectionsMarshal.AsSpan(colliders);
        var near = Extents;
        var r = body.Radius;
        var bottom = foot.Y + body.Bottom;
        var top = foot.Y + body.Top;
        for (var i = 0; i < span.Length; i++)
        {
            if (near[i].MissesBody(foot, r, bottom, top))
            {
                continue;
            }

            var c = span[i];
            if (Penetration(c, foot, body, out _) && IsObstacle(c, ignore))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The free place for <paramref name="body"/> nearest to <paramref name="foot"/> at the same
    /// height, no further than <paramref name="searchRadius"/> across: the point itself when it is
    /// free; else the point pushed out of what it stands in; else the first free point on rings round
    /// it. With an <paramref name="area"/>, the point is first brought inside it and the place found
    /// lies inside it across (x and z). False, with <paramref name="spot"/> the point, when nothing is free.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryFindFreeSpot(Vector3 foot, in UprightBody body, float searchRadius, out Vector3 spot, Bounds? area = null, SceneObject? ignore = null)
    {
        spot = foot;
        if (!body.IsValid || !IsFinite(foot))
        {
            return false;
        }

        if (area is { } a)
        {
            foot = Vector3.Clamp(foot, a.Min, a.Max);
            spot = foot;
        }

        if (IsFree(foot, body, ignore))
        {
            return true;
        }

        if (!(searchRadius > 0f))
        {
            return false;
        }

        var pushed = foot;
        var reach = searchRadius * searchRadius;
        if (PushOut(ref pushed, body, ignore) && Across(area, pushed) &&
            new Vector2(pushed.X - foot.X, pushed.Z - foot.Z).LengthSquared() <= reach)
        {
            spot = pushed;
            return true;
        }

        // Rings a fraction of the body apart: the first free point met is within a step of the nearest.
        var step = Math.Clamp(body.Radius * 0.5f, 0.02f, 0.1f);
        var rings = (int)MathF.Min(MaxSearchRings, MathF.Ceiling(MathF.Min(searchRadius, 1e4f) / step));
        for (var k = 1; k <= rings; k++)
        {
            var radius = k * step;
            var count = Math.Max(8, (int)MathF.Ceiling(MathF.Tau * radius / step));
            for (var j = 0; j < count; j++)
            {
                var (sin, cos) = MathF.SinCos(j * MathF.Tau / count);
                var candidate = new Vector3(foot.X + (cos * radius), foot.Y, foot.Z + (sin * radius));
                if (Across(area, candidate) && IsFree(candidate, body, ignore))
                {
                    spot = candidate;
                    return true;
                }
            }
        }

        return false;
    }

    // Pushes the body out of each collider it stands in, round after round, until nothing moves it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool PushOut(ref Vector3 foot, in UprightBody body, SceneObject? ignore)
    {
        for (var round = 0; round < PushOutRounds; round++)
        {
            var moved = false;
            var span = CollectionsMarshal.AsSpan(colliders);
            var near = Extents;
            for (var i = 0; i < span.Length; i++)
            {
                if (near[i].MissesBody(foot, body.Radius, foot.Y + body.Bottom, foot.Y + body.Top))
                {
                    continue;
                }

                var c = span[i];
                if (Penetration(c, foot, body, out var push) && push != Vector3.Zero && IsObstacle(c, ignore))
                {
                    foot += push;
                    moved = true;
                }
            }

            if (!moved)
            {
                break;
            }
        }

        return IsFree(foot, body, ignore);
    }

    private static bool Across(Bounds? area, Vector3 p)
    {
        if (area is not { } a)
        {
            return true;
        }

        var min = a.Min;
        var max = a.Max;
        return p.X >= min.X && p.X <= max.X && p.Z >= min.Z && p.Z <= max.Z;
    }

    // Past the cheap tests in Penetration: only the ignored object is left to rule out.
    private static bool IsObstacle(Collider c, SceneObject? ignore)
    {
        if (ignore is not null)
        {
            for (var o = c.SceneObject; o is not null; o = o.Parent)
            {
                if (ReferenceEquals(o, ignore))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Whether the body overlaps the collider, and the horizontal push that takes it clear.</summary>
    /// <remarks>Cheap tests first: most colliders are rejected on their enclosing box, before any other check.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Penetration(Collider c, Vector3 foot, in UprightBody body, out Vector3 push)
    {
        push = Vector3.Zero;
        var bounds = c is BoxCollider b ? b.CachedWorldBounds : c.WorldBounds;
        var r = body.Radius;
        var bottom = foot.Y + body.Bottom;
        var top = foot.Y + body.Top;
        var centre = bounds.Center;
        var extents = bounds.Extents;
        if (MathF.Abs(foot.X - centre.X) >= extents.X + r || MathF.Abs(foot.Z - centre.Z) >= extents.Z + r ||
            top <= centre.Y - extents.Y || bottom >= centre.Y + extents.Y || !c.IsLive || c.IsTrigger || c.ReportsTriggers)
        {
            return false;
        }

        var min = bounds.Min;
        var max = bounds.Max;
        var box = c is BoxCollider bc ? bc.CachedWorldBox : c.WorldBox;

        // The box's cross-section halfway up the heights both share; upright boxes are the same all the way.
        var q = new Vector3(foot.X, (MathF.Max(bottom, min.Y) + MathF.Min(top, max.Y)) * 0.5f, foot.Z);
        var local = box.ToLocal(q);
        var onBox = box.ToWorld(Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents));
        var offset = new Vector3(q.X - onBox.X, 0f, q.Z - onBox.Z);
        var distance = offset.Length();
        if (distance > 1e-6f)
        {
            var depth = r - distance;
            if (depth <= BodySkin)
            {
                return false;
            }

            push = offset / distance * (depth + BodySkin);
            return true;
        }

        // The axis is inside the box: out through the nearest side, the body's width beyond it.
        push = box.HorizontalPushOut(q, r + BodySkin);
        return true;
    }

    /// <summary>
    /// Whether the segment from <paramref name="origin"/> along <paramref name="dir"/> for <paramref name="length"/>
    /// can touch <paramref name="bounds"/>. Errs towards yes: the box is padded, so rounding never hides a hit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool MayHit(in Bounds bounds, Vector3 origin, Vector3 dir, Vector3 inverse, float length)
    {
        var pad = new Vector3(1e-4f) + (Vector3.Abs(bounds.Extents) * 1e-4f);
        var min = bounds.Center - bounds.Extents - pad;
        var max = bounds.Center + bounds.Extents + pad;
        var tMin = 0f;
        var tMax = length;
        return Slab(origin.X, dir.X, inverse.X, min.X, max.X, ref tMin, ref tMax) &&
            Slab(origin.Y, dir.Y, inverse.Y, min.Y, max.Y, ref tMin, ref tMax) &&
            Slab(origin.Z, dir.Z, inverse.Z, min.Z, max.Z, ref tMin, ref tMax);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float o, float d, float inverse, float min, float max, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= min && o <= max;
        }

        var t1 = (min - o) * inverse;
        var t2 = (max - o) * inverse;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void RefreshExtents()
    {
        for (var i = 0; i < stale.Count; i++)
        {
            var c = stale[i];
            c.ExtentStale = false;
            if (c.PhysicsIndex >= 0)
            {
                extents[c.PhysicsIndex] = new ColliderExtent(c is BoxCollider b ? b.CachedWorldBounds : c.WorldBounds);
            }
        }

        stale.Clear();
    }

    private void OnComponentAttached(Component component)
    {
        if (component is Collider c && c.PhysicsIndex < 0)
        {
            c.PhysicsIndex = colliders.Count;
            colliders.Add(c);
            c.SceneObject.ColliderCount++;
            if (extents.Length < colliders.Count)
            {
                Array.Resize(ref extents, extents.Length * 2);
            }

            // Room for every collider at once, so marking them stale never grows the list mid-game.
            stale.EnsureCapacity(colliders.Count);
            MarkStale(c);
        }
    }

    private void OnComponentDestroyed(Component component)
    {
        if (component is not Collider c || c.PhysicsIndex < 0)
        {
            return;
        }

        // Keep creation order so ties and trigger calls come in a predictable order.
        var index = c.PhysicsIndex;
        colliders.RemoveAt(index);
        Array.Copy(extents, index + 1, extents, index, colliders.Count - index);
        for (var i = index; i < colliders.Count; i++)
        {
            colliders[i].PhysicsIndex = i;
        }

        c.PhysicsIndex = -1;
        c.SceneObject.ColliderCount--;
    }
}
