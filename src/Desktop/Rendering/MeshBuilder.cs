using System.Numerics;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// Gathers transformed primitives on the CPU so a whole material's static geometry becomes one
/// upload and one draw call. Shapes are described in engine space (left-handed); every placement
/// the builder is given already includes the mirror into Raylib space, so triangles are emitted
/// in reverse order to stay front-facing after it. UVs are metres times a tiling factor so the
/// texture keeps its size across pieces.
/// </summary>
internal sealed class MeshBuilder
{
    /// <summary>Raylib meshes index with 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] BoxFaces =
    {
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    };

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Raylib_cs.Color> colors = new();
    private readonly List<ushort> indices = new();
    private Matrix4x4 placement = Matrix4x4.Identity;
    private Matrix4x4 normalPlacement = Matrix4x4.Identity;
    private Raylib_cs.Color color = Raylib_cs.Color.White;
    private Vector2 uvShift;
    private bool grime;

    // Colour left at the floor, and the height (metres) by which a surface is clean.
    private const float GrimeFloor = 0.8f;
    private const float GrimeReach = 2.4f;

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    public IReadOnlyList<Vector3> Positions => positions;

    public IReadOnlyList<ushort> Indices => indices;

    public IReadOnlyList<Vector2> Uvs => uvs;

    public IReadOnlyList<Raylib_cs.Color> Colors => colors;

    /// <summary>Vertices a shape adds, so callers can start a new chunk before the index limit.</summary>
    public static int VerticesFor(Engine.Rendering.PrimitiveShape shape) => shape switch
    {
        Engine.Rendering.PrimitiveShape.Box => 24,
        Engine.Rendering.PrimitiveShape.Plane => 4,
        Engine.Rendering.PrimitiveShape.Cylinder => ((CylinderSlices + 1) * 2) + ((CylinderSlices + 2) * 2),
        _ => (SphereRings + 1) * (SphereSlices + 1),
    };

    private const int CylinderSlices = 20;
    private const int SphereRings = 10;
    private const int SphereSlices = 16;

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
    }

    /// <summary>
    /// Adds a unit primitive of <paramref name="size"/> (the object's scale) under a placement
    /// carrying rotation, translation and the mirror only.
    /// </summary>
    public void Add(Engine.Rendering.PrimitiveShape shape, Vector3 size, in Matrix4x4 rigidPlacement, Raylib_cs.Color tint, float uvPerMetre) =>
        Add(shape, size, rigidPlacement, tint, uvPerMetre, Vector2.Zero, grime: false);

    /// <summary>
    /// As <see cref="Add(Engine.Rendering.PrimitiveShape, Vector3, in Matrix4x4, Raylib_cs.Color, float)"/>,
    /// with the texture moved by <paramref name="uvShift"/> (so like pieces do not repeat in step),
    /// and with <paramref name="grime"/> darkening the colour toward the floor, where dust and
    /// scuffs gather. Worked into the vertices once, so it costs nothing a frame.
    /// </summary>
    public void Add(Engine.Rendering.PrimitiveShape shape, Vector3 size, in Matrix4x4 rigidPlacement, Raylib_cs.Color tint, float uvPerMetre, Vector2 uvShift, bool grime)
    {
        this.uvShift = uvShift;
        this.grime = grime;
        try
        {
            AddShape(shape, size, rigidPlacement, tint, uvPerMetre);
        }
        finally
        {
            this.uvShift = Vector2.Zero;
            this.grime = false;
        }
    }

    /// <summary>How much of a surface's colour is left at a height above the floor (metres): darker low down.</summary>
    internal static float GrimeAt(float height) => GrimeFloor + ((1f - GrimeFloor) * Math.Clamp(height / GrimeReach, 0f, 1f));

    private void AddShape(Engine.Rendering.PrimitiveShape shape, Vector3 size, in Matrix4x4 rigidPlacement, Raylib_cs.Color tint, float uvPerMetre)
    {
        switch (shape)
        {
            case Engine.Rendering.PrimitiveShape.Box:
                AddBox(rigidPlacement, size, tint, uvPerMetre);
                break;
            case Engine.Rendering.PrimitiveShape.Plane:
                AddPlane(rigidPlacement, size, tint, uvPerMetre);
                break;
            case Engine.Rendering.PrimitiveShape.Cylinder:
                AddCylinder(Matrix4x4.CreateScale(size) * rigidPlacement, tint, uvPerMetre * (size.X + size.Z) * 0.5f, size.Y / MathF.Max(1e-3f, (size.X + size.Z) * 0.5f));
                break;
            default:
                var (rings, slices) = SphereDetail(size);
                AddSphere(Matrix4x4.CreateScale(size) * rigidPlacement, tint, uvPerMetre * (size.X + size.Y + size.Z) / 3f, rings, slices);
                break;
        }
    }

    /// <summary>Adds a mesh of the game's own, unplaced, with its vertex colours; UVs follow its local position.</summary>
    public void AddOwn(Engine.Rendering.MeshData mesh, float uvPerMetre)
    {
        Begin(Matrix4x4.Identity, Raylib_cs.Color.White, mesh.Positions.Length);
        var first = positions.Count;
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            var p = mesh.Positions[i];
            Vertex(p, mesh.Normals[i], new Vector2(p.X + p.Y, p.Z) * uvPerMetre);
            colors[^1] = RaylibSpace.ToColor(mesh.Colors[i]);
        }

        var idx = mesh.Indices;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            Triangle(first + idx[i], first + idx[i + 1], first + idx[i + 2]);
        }
    }

    private void Begin(in Matrix4x4 xf, Raylib_cs.Color c, int addVertices)
    {
        if (positions.Count + addVertices > MaxVertices)
        {
            throw new InvalidOperationException("Mesh would exceed 65535 vertices; start a new chunk first.");
        }

        placement = xf;
        normalPlacement = Matrix4x4.Invert(xf, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        color = c;
    }

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        var at = Vector3.Transform(p, placement);
        positions.Add(at);
        var tn = Vector3.TransformNormal(n, normalPlacement);
        var len = tn.Length();
        normals.Add(len > 1e-8f ? tn / len : Vector3.UnitY);
        uvs.Add(uv + uvShift);
        if (grime)
        {
            var k = GrimeAt(at.Y);
            colors.Add(new Raylib_cs.Color((byte)(color.R * k), (byte)(color.G * k), (byte)(color.B * k), color.A));
        }
        else
        {
            colors.Add(color);
        }
        return positions.Count - 1;
    }

    // Reversed: the mirror into Raylib space flips every triangle's screen winding.
    private void Triangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)c);
        indices.Add((ushort)b);
    }

    private void AddBox(in Matrix4x4 xf, Vector3 size, Raylib_cs.Color c, float uvPerMetre)
    {
        Begin(xf, c, 24);
        foreach (var (n, u, v) in BoxFaces)
        {
            var hu = MathF.Abs(Vector3.Dot(u, size)) * 0.5f;
            var hv = MathF.Abs(Vector3.Dot(v, size)) * 0.5f;
            var hn = MathF.Abs(Vector3.Dot(n, size)) * 0.5f;
            var centre = n * hn;
            // u x v = n: counter-clockwise seen from outside, before the mirror.
            var a = Vertex(centre - (u * hu) - (v * hv), n, new Vector2(0, 2 * hv) * uvPerMetre);
            var b = Vertex(centre + (u * hu) - (v * hv), n, new Vector2(2 * hu, 2 * hv) * uvPerMetre);
            var d = Vertex(centre + (u * hu) + (v * hv), n, new Vector2(2 * hu, 0) * uvPerMetre);
            var e = Vertex(centre - (u * hu) + (v * hv), n, Vector2.Zero);
            Triangle(a, b, d);
            Triangle(a, d, e);
        }
    }

    private void AddPlane(in Matrix4x4 xf, Vector3 size, Raylib_cs.Color c, float uvPerMetre)
    {
        Begin(xf, c, 4);
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        var n = Vector3.UnitY;
        var a = Vertex(new Vector3(-hx, 0, hz), n, Vector2.Zero);
        var b = Vertex(new Vector3(hx, 0, hz), n, new Vector2(size.X, 0) * uvPerMetre);
        var d = Vertex(new Vector3(hx, 0, -hz), n, new Vector2(size.X, size.Z) * uvPerMetre);
        var e = Vertex(new Vector3(-hx, 0, -hz), n, new Vector2(0, size.Z) * uvPerMetre);
        // Same corner order as a box's top face (u = +X, v = -Z).
        Triangle(a, b, d);
        Triangle(a, d, e);
    }

    private void AddCylinder(in Matrix4x4 xf, Raylib_cs.Color c, float uvScale, float heightOverWidth)
    {
        const int slices = CylinderSlices;
        Begin(xf, c, VerticesFor(Engine.Rendering.PrimitiveShape.Cylinder));
        const float r = 0.5f, hh = 0.5f;
        var first = positions.Count;
        for (var i = 0; i <= slices; i++)
        {
            var a = i / (float)slices * MathF.Tau;
            var n = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            var u = i / (float)slices * MathF.PI * uvScale;
            Vertex((n * r) + new Vector3(0, -hh, 0), n, new Vector2(u, heightOverWidth * uvScale));
            Vertex((n * r) + new Vector3(0, hh, 0), n, new Vector2(u, 0));
        }

        for (var i = 0; i < slices; i++)
        {
            int b0 = first + (i * 2), t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            Triangle(b0, b1, t1);
            Triangle(b0, t1, t0);
        }

        for (var side = 0; side < 2; side++)
        {
            var y = side == 0 ? hh : -hh;
            var n = new Vector3(0, side == 0 ? 1 : -1, 0);
            var centre = Vertex(new Vector3(0, y, 0), n, new Vector2(r, r) * uvScale);
            var rim = positions.Count;
            for (var i = 0; i <= slices; i++)
            {
                var a = i / (float)slices * MathF.Tau;
                var p = new Vector3(MathF.Cos(a) * r, y, -MathF.Sin(a) * r);
                Vertex(p, n, new Vector2(p.X + r, p.Z + r) * uvScale);
            }

            for (var i = 0; i < slices; i++)
            {
                if (side == 0)
                {
                    Triangle(centre, rim + i, rim + i + 1);
                }
                else
                {
                    Triangle(centre, rim + i + 1, rim + i);
                }
            }
        }
    }

    /// <summary>
    /// Rings and slices for a sphere of <paramref name="size"/> metres: a door knob or a bulb is a
    /// few pixels across from most places, and every triangle costs the software rasteriser the
    /// same however small it is drawn, so small ones are made coarser.
    /// </summary>
    internal static (int Rings, int Slices) SphereDetail(Vector3 size)
    {
        var across = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        return across switch
        {
            <= 0.2f => (6, 10),
            < 0.6f => (8, 12),
            _ => (SphereRings, SphereSlices),
        };
    }

    private void AddSphere(in Matrix4x4 xf, Raylib_cs.Color c, float uvScale, int rings, int slices)
    {
        Begin(xf, c, (rings + 1) * (slices + 1));
        const float r = 0.5f;
        var first = positions.Count;
        for (var j = 0; j <= rings; j++)
        {
            var phi = j / (float)rings * MathF.PI;
            for (var i = 0; i <= slices; i++)
            {
                var th = i / (float)slices * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(th));
                Vertex(n * r, n, new Vector2(th * r, phi * r) * uvScale);
            }
        }

        var row = slices + 1;
        for (var j = 0; j < rings; j++)
        {
            for (var i = 0; i < slices; i++)
            {
                var top0 = first + (j * row) + i;
                var top1 = top0 + 1;
                var bot0 = top0 + row;
                var bot1 = bot0 + 1;
                // At the poles one of the two has no area: leave it out.
                if (j < rings - 1)
                {
                    Triangle(bot0, bot1, top1);
                }

                if (j > 0)
                {
                    Triangle(bot0, top1, top0);
                }
            }
        }
    }

    /// <summary>Copies into Raylib-owned memory and uploads; the CPU copies are freed except the indices DrawMesh needs.</summary>
    public unsafe Mesh Upload()
    {
        var mesh = new Mesh { VertexCount = positions.Count, TriangleCount = indices.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        for (var i = 0; i < positions.Count; i++)
        {
            ((Vector3*)mesh.Vertices)[i] = positions[i];
            ((Vector3*)mesh.Normals)[i] = normals[i];
            ((Vector2*)mesh.TexCoords)[i] = uvs[i];
            ((Raylib_cs.Color*)mesh.Colors)[i] = colors[i];
        }

        for (var i = 0; i < indices.Count; i++)
        {
            mesh.Indices[i] = indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        // The GPU has the data; null pointers make UnloadMesh skip them. Indices stay:
        // DrawMesh chooses indexed drawing by whether they are there.
        Raylib.MemFree(mesh.Vertices);
        mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals);
        mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords);
        mesh.TexCoords = null;
        Raylib.MemFree(mesh.Colors);
        mesh.Colors = null;
        return mesh;
    }
}
