using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// Merges the static meshes live at load into few large meshes: one per material, translucency,
/// flatness and cell of the floor plan, so off-screen cells are skipped and floors draw apart.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    // Cells of this size (metres) keep batches small enough to cull, and to lie wholly behind a wall.
    private const float CellSize = 4f;

    private readonly List<StaticBatch> batches = new();
    private readonly MeshBuilder builder = new();

    public IReadOnlyList<StaticBatch> Batches => batches;

    /// <summary>Replaces the batches with a merge of <paramref name="statics"/>; fully transparent ones are left out.</summary>
    public void Merge(IReadOnlyList<MeshRenderer> statics)
    {
        Free();
        var groups = new Dictionary<(SurfaceKind, bool, bool, bool, int, int), List<MeshRenderer>>();
        foreach (var r in statics)
        {
            if (r.Color.A <= 0f)
            {
                continue;
            }

            var at = r.Transform.Position;
            var key = (r.Surface, r.Unlit, r.Color.A < 0.999f, IsFlat(r), Cell(at.X), Cell(at.Z));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<MeshRenderer>();
            }

            list.Add(r);
        }

        foreach (var ((surface, unlit, translucent, flat, _, _), list) in groups)
        {
            builder.Clear();
            var tiling = SurfaceTextures.TilingPerMetre(surface);
            foreach (var r in list)
            {
                if (builder.VertexCount + MeshBuilder.VerticesFor(r.Shape) > MeshBuilder.MaxVertices)
                {
                    batches.Add(Upload(surface, unlit, translucent, flat));
                    builder.Clear();
                }

                var m = r.Transform.LocalToWorld;
                var scale = RaylibSpace.ScaleOf(m);
                var (shift, shade) = Wear(r.Transform.Position);
                var c = r.Color;
                var tint = unlit ? c : new Engine.Geometry.Color(c.R * shade, c.G * shade, c.B * shade, c.A);
                builder.Add(r.Shape, scale, RaylibSpace.Rigid(m, scale) * RaylibSpace.Mirror, RaylibSpace.ToColor(tint), tiling, shift, grime: !unlit && !flat);
            }

            if (builder.VertexCount > 0)
            {
                batches.Add(Upload(surface, unlit, translucent, flat));
            }
        }

        builder.Clear();
    }

    public void Dispose() => Free();

    /// <summary>
    /// Floors, ceilings and the ground: thin level slabs that seldom hide anything, so they are
    /// batched apart and drawn after what stands on them.
    /// </summary>
    internal static bool IsFlat(MeshRenderer r)
    {
        if (r.Shape != PrimitiveShape.Box && r.Shape != PrimitiveShape.Plane)
        {
            return false;
        }

        var m = r.Transform.LocalToWorld;
        var size = RaylibSpace.ScaleOf(m);
        // Level only: the local Y axis points up.
        var up = new Vector3(m.M21, m.M22, m.M23);
        var level = size.Y > 1e-6f && up.Y / size.Y > 0.99f;
        return level && (r.Shape == PrimitiveShape.Plane || size.Y * 8f < MathF.Min(size.X, size.Z));
    }

    /// <summary>
    /// A piece's own wear, the same on every run: where its texture starts, and a shade a little
    /// lighter or darker than its fellows', so a row of like walls or doors does not repeat.
    /// </summary>
    internal static (Vector2 UvShift, float Shade) Wear(Vector3 at)
    {
        var h = unchecked((uint)(((int)MathF.Round(at.X * 100f) * 73856093) ^ ((int)MathF.Round(at.Y * 100f) * 19349663) ^ ((int)MathF.Round(at.Z * 100f) * 83492791)));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        var u = (h & 0x3FF) / 1024f;
        var v = ((h >> 10) & 0x3FF) / 1024f;
        var shade = 0.92f + (0.12f * ((h >> 20) & 0xFF) / 255f);
        return (new Vector2(u, v), shade);
    }

    private static int Cell(float v) => float.IsFinite(v) ? (int)MathF.Floor(v / CellSize) : 0;

    /// <summary>Uploads the builder's contents as a batch, with a bounding sphere in engine space for culling.</summary>
    private StaticBatch Upload(SurfaceKind surface, bool unlit, bool translucent, bool flat)
    {
        var positions = builder.Positions;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < positions.Count; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }

        // The builder's vertices are in Raylib space; the mirror is its own inverse.
        var centre = RaylibSpace.Point((min + max) * 0.5f);
        var radius = (max - min).Length() * 0.5f;
        var engineMin = new Vector3(-max.X, min.Y, min.Z);
        var engineMax = new Vector3(-min.X, max.Y, max.Z);
        return new StaticBatch(builder.Upload(), surface, unlit, translucent, flat, centre, radius, engineMin, engineMax);
    }

    private void Free()
    {
        foreach (var b in batches)
        {
            Raylib.UnloadMesh(b.Mesh);
        }

        batches.Clear();
    }
}
