using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Scenes.Level.Props;

/// <summary>
/// Builds one mesh from boxes and cylinders given in metres about the prop's centre, so a prop is a
/// single draw. <see cref="Build"/> divides by the size its object is scaled to, which keeps the
/// object's placement and collider what they were.
/// </summary>
public sealed class PropMesh
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];

    public int VertexCount => positions.Count;

    /// <summary>A box by centre and size, turned by <paramref name="turn"/> about its centre.</summary>
    public PropMesh Box(Vector3 center, Vector3 size, Color color, Quaternion? turn = null)
    {
        var q = turn ?? Quaternion.Identity;
        var h = size * 0.5f;
        Face(center, q, Vector3.UnitX * h.X, Vector3.UnitY * h.Y, Vector3.UnitZ * h.Z, color);
        Face(center, q, -Vector3.UnitX * h.X, Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y, color);
        Face(center, q, Vector3.UnitY * h.Y, Vector3.UnitZ * h.Z, Vector3.UnitX * h.X, color);
        Face(center, q, -Vector3.UnitY * h.Y, Vector3.UnitX * h.X, Vector3.UnitZ * h.Z, color);
        Face(center, q, Vector3.UnitZ * h.Z, Vector3.UnitX * h.X, Vector3.UnitY * h.Y, color);
        Face(center, q, -Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y, Vector3.UnitX * h.X, color);
        return this;
    }

    /// <summary>
    /// One flat rectangle spanning <paramref name="halfU"/> and <paramref name="halfV"/> round its
    /// centre, seen from the side <c>halfU × halfV</c> points to: two triangles where a box seen from
    /// the front only would take twelve.
    /// </summary>
    public PropMesh Panel(Vector3 center, Vector3 halfU, Vector3 halfV, Color color)
    {
        Quad(center, halfU, halfV, Vector3.Normalize(Vector3.Cross(halfU, halfV)), color);
        return this;
    }

    /// <summary>A closed cylinder by centre, radius and length along <paramref name="axis"/> (a unit vector).</summary>
    public PropMesh Cylinder(Vector3 center, float radius, float length, Vector3 axis, Color color, int segments = 16)
    {
        var a = Vector3.Normalize(axis);
        var e1 = Vector3.Normalize(Vector3.Cross(MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, a));
        var e2 = Vector3.Cross(a, e1);
        var top = center + (a * (length * 0.5f));
        var bottom = center - (a * (length * 0.5f));
        for (var i = 0; i < segments; i++)
        {
            var t0 = MathF.Tau * i / segments;
            var t1 = MathF.Tau * (i + 1) / segments;
            var d0 = (e1 * MathF.Cos(t0)) + (e2 * MathF.Sin(t0));
            var d1 = (e1 * MathF.Cos(t1)) + (e2 * MathF.Sin(t1));
            var b0 = Vertex(bottom + (d0 * radius), d0, color);
            var b1 = Vertex(bottom + (d1 * radius), d1, color);
            var u1 = Vertex(top + (d1 * radius), d1, color);
            var u0 = Vertex(top + (d0 * radius), d0, color);
            Triangle(b0, b1, u1);
            Triangle(b0, u1, u0);
            Triangle(Vertex(top, a, color), Vertex(top + (d0 * radius), a, color), Vertex(top + (d1 * radius), a, color));
            Triangle(Vertex(bottom, -a, color), Vertex(bottom + (d1 * radius), -a, color), Vertex(bottom + (d0 * radius), -a, color));
        }

        return this;
    }

    /// <summary>The mesh in the space of an object scaled to <paramref name="objectSize"/>.</summary>
    public MeshData Build(Vector3 objectSize)
    {
        var inv = new Vector3(1f / objectSize.X, 1f / objectSize.Y, 1f / objectSize.Z);
        var p = new Vector3[positions.Count];
        var n = new Vector3[normals.Count];
        for (var i = 0; i < p.Length; i++)
        {
            p[i] = positions[i] * inv;
            // Normals go the other way under the object's scale, so they come out right once it is applied.
            n[i] = Vector3.Normalize(normals[i] * objectSize);
        }

        return new MeshData(p, n, [.. colors], [.. indices]);
    }

    private void Face(Vector3 center, Quaternion q, Vector3 normal, Vector3 u, Vector3 v, Color color)
    {
        Quad(center + Vector3.Transform(normal, q), Vector3.Transform(u, q), Vector3.Transform(v, q), Vector3.Normalize(Vector3.Transform(normal, q)), color);
    }

    // Corners in order round the rectangle, so that its front is the side halfU x halfV points to.
    private void Quad(Vector3 c, Vector3 halfU, Vector3 halfV, Vector3 normal, Color color)
    {
        var i0 = Vertex(c - halfU - halfV, normal, color);
        var i1 = Vertex(c + halfU - halfV, normal, color);
        var i2 = Vertex(c + halfU + halfV, normal, color);
        var i3 = Vertex(c - halfU + halfV, normal, color);
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
    }

    private int Vertex(Vector3 p, Vector3 n, Color c)
    {
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
        return positions.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
