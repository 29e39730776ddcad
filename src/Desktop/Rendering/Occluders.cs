using System.Numerics;
using System.Runtime.CompilerServices;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// The big opaque static boxes (walls, floors, doors that never move) that can hide a moving piece:
/// a piece whose bounding sphere lies wholly behind one of them, as seen from the eye, is not
/// drawn. Conservative: only a single box that covers the whole sphere hides it, so nothing that
/// could show a pixel is ever left out. Works in engine space.
/// </summary>
internal sealed class Occluders
{
    // Smaller boxes seldom hide anything whole and would only cost tests.
    private const float MinHalfSide = 0.4f;

    private readonly List<Slab> slabs = new();
    // The slabs that can hide anything this frame (see Focus); all of them when not focused.
    private readonly List<int> inView = new();
    private bool focused;
    private int staticCount;

    public int Count => slabs.Count;

    /// <summary>Takes the occluders from the statics just merged.</summary>
    public void Rebuild(IReadOnlyList<MeshRenderer> statics)
    {
        slabs.Clear();
        AddBoxes(statics);
        staticCount = slabs.Count;
        focused = false;
    }

    /// <summary>Adds this frame's moving boxes (closed doors hide rooms too); replaces the last frame's.</summary>
    public void SetMoving(IReadOnlyList<MeshRenderer> moving)
    {
        slabs.RemoveRange(staticCount, slabs.Count - staticCount);
        AddBoxes(moving);
        focused = false;
    }

    /// <summary>
    /// Narrows this frame's tests to the slabs that can hide something in view: one that hides a
    /// thing in the view lies between it and the eye, so in the view too, and the eye must stand
    /// clear of it. Call after <see cref="SetMoving"/>, for the eye and view the frame is drawn from.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Focus(in ViewFrustum view, Vector3 eye, float clearance)
    {
        inView.Clear();
        var near = Math.Max(0f, clearance);
        for (var i = 0; i < slabs.Count; i++)
        {
            var s = slabs[i];
            if (MathF.Abs(Vector3.Dot(eye - s.Centre, s.N)) > s.HalfN + near && view.Sees(s.Centre, s.Radius))
            {
                inView.Add(i);
            }
        }

        focused = true;
    }

    /// <summary>True when one box lies between the eye and every point of the sphere.</summary>
    /// <param name="clearance">How far the box's near face must be from the eye: a face the near plane cuts away hides nothing.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Hides(Vector3 eye, Vector3 centre, float radius, float clearance)
    {
        if (!float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z))
        {
            return false;
        }

        var count = focused ? inView.Count : slabs.Count;
        for (var k = 0; k < count; k++)
        {
            if (slabs[focused ? inView[k] : k].Hides(eye, centre, radius, clearance))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when one box lies between the eye and every point of the axis-aligned box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool HidesBox(Vector3 eye, Vector3 min, Vector3 max, float clearance)
    {
        var hint = -1;
        return HidesBox(eye, min, max, clearance, ref hint);
    }

    /// <summary>
    /// As <see cref="HidesBox(Vector3, Vector3, Vector3, float)"/>, trying first the slab that hid
    /// the same box last time (<paramref name="hint"/>, kept by the caller, -1 for none): the eye
    /// moves little between frames, so it mostly still does, and one test replaces a search.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool HidesBox(Vector3 eye, Vector3 min, Vector3 max, float clearance, ref int hint)
    {
        if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
        {
            return false;
        }

        if ((uint)hint < (uint)slabs.Count && slabs[hint].HidesBox(eye, min, max, clearance))
        {
            return true;
        }

        var count = focused ? inView.Count : slabs.Count;
        for (var k = 0; k < count; k++)
        {
            var i = focused ? inView[k] : k;
            if (i != hint && slabs[i].HidesBox(eye, min, max, clearance))
            {
                hint = i;
                return true;
            }
        }

        return false;
    }

    private void AddBoxes(IReadOnlyList<MeshRenderer> renderers)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsLive && r.Shape == PrimitiveShape.Box && r.Mesh is null && r.Color.A >= 0.999f && TryMake(r.Transform.LocalToWorld, out var slab))
            {
                slabs.Add(slab);
            }
        }
    }

    /// <summary>A box's placement as a slab: its thinnest axis is the one the eye must look through.</summary>
    internal static bool TryMake(in Matrix4x4 world, out Slab slab)
    {
        slab = default;
        Span<Vector3> axes = [new(world.M11, world.M12, world.M13), new(world.M21, world.M22, world.M23), new(world.M31, world.M32, world.M33)];
        Span<float> half = stackalloc float[3];
        for (var a = 0; a < 3; a++)
        {
            var length = axes[a].Length();
            if (!float.IsFinite(length) || length < 1e-4f)
            {
                return false;
            }

            half[a] = length * 0.5f;
            axes[a] /= length;
        }

        // A sheared placement is not a box any more.
        if (MathF.Abs(Vector3.Dot(axes[0], axes[1])) > 1e-3f || MathF.Abs(Vector3.Dot(axes[0], axes[2])) > 1e-3f || MathF.Abs(Vector3.Dot(axes[1], axes[2])) > 1e-3f)
        {
            return false;
        }

        var n = half[0] <= half[1] && half[0] <= half[2] ? 0 : half[1] <= half[2] ? 1 : 2;
        var u = (n + 1) % 3;
        var v = (n + 2) % 3;
        if (half[u] < MinHalfSide || half[v] < MinHalfSide)
        {
            return false;
        }

        slab = new Slab(world.Translation, axes[u], axes[v], axes[n], half[u], half[v], half[n]);
        return true;
    }

    internal readonly record struct Slab(Vector3 Centre, Vector3 U, Vector3 V, Vector3 N, float HalfU, float HalfV, float HalfN)
    {
        /// <summary>Of the sphere round the whole slab.</summary>
        public float Radius => MathF.Sqrt((HalfU * HalfU) + (HalfV * HalfV) + (HalfN * HalfN));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Hides(Vector3 eye, Vector3 sphereCentre, float radius, float clearance = 0f)
        {
            var e = eye - Centre;
            var en = Vector3.Dot(e, N);
            var c = sphereCentre - Centre;
            var cn = Vector3.Dot(c, N);
            // The eye clear of one side of the slab, the whole sphere beyond the other.
            var near = HalfN + Math.Max(0f, clearance);
            if (!((en < -near && cn - radius > HalfN) || (en > near && cn + radius < -HalfN)))
            {
                return false;
            }

            var eu = Vector3.Dot(e, U);
            var ev = Vector3.Dot(e, V);
            var cu = Vector3.Dot(c, U);
            var cv = Vector3.Dot(c, V);
            // Every sight line to the sphere's bounding box crosses the slab's middle plane inside
            // the box: the lines to its corners do, and what they enclose is convex.
            for (var k = 0; k < 8; k++)
            {
                var qu = cu + ((k & 1) == 0 ? -radius : radius);
                var qv = cv + ((k & 2) == 0 ? -radius : radius);
                var qn = cn + ((k & 4) == 0 ? -radius : radius);
                var t = -en / (qn - en);
                if (MathF.Abs(eu + ((qu - eu) * t)) > HalfU || MathF.Abs(ev + ((qv - ev) * t)) > HalfV)
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>As <see cref="Hides"/> for an axis-aligned box: every sight line to its corners crosses the slab.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool HidesBox(Vector3 eye, Vector3 min, Vector3 max, float clearance = 0f)
        {
            var e = eye - Centre;
            var en = Vector3.Dot(e, N);
            var near = HalfN + Math.Max(0f, clearance);
            var behind = en < -near;
            if (!behind && !(en > near))
            {
                return false;
            }

            var eu = Vector3.Dot(e, U);
            var ev = Vector3.Dot(e, V);
            for (var k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z) - Centre;
                var qn = Vector3.Dot(corner, N);
                // The whole box beyond the slab's far side.
                if (behind ? !(qn > HalfN) : !(qn < -HalfN))
                {
                    return false;
                }

                var t = -en / (qn - en);
                if (MathF.Abs(eu + ((Vector3.Dot(corner, U) - eu) * t)) > HalfU || MathF.Abs(ev + ((Vector3.Dot(corner, V) - ev) * t)) > HalfV)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
