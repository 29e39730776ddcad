using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Rendering;

/// <summary>Draws a primitive with a colour and a procedural surface at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    public Color Color { get; set; } = Color.White;

    public SurfaceKind Surface { get; set; } = SurfaceKind.Plain;

    /// <summary>Never moves: the renderer may merge it with other static geometry.</summary>
    public bool IsStatic { get; set; }

    /// <summary>A mesh of its own, drawn at the object's placement instead of <see cref="Shape"/>.</summary>
    public MeshData? Mesh { get; set; }

    /// <summary>
    /// A cheaper stand-in for <see cref="Mesh"/>, drawn once the eye is <see cref="DistantFrom"/>
    /// metres or more from the object: far away, its extra triangles cover less than a pixel each.
    /// </summary>
    public MeshData? DistantMesh { get; set; }

    /// <summary>How far from the eye <see cref="DistantMesh"/> takes over, metres.</summary>
    public float DistantFrom { get; set; } = float.PositiveInfinity;

    /// <summary>The mesh to draw seen from <paramref name="eye"/>: the distant stand-in when there is one and the eye is far enough.</summary>
    public MeshData? MeshSeenFrom(Vector3 eye) =>
        DistantMesh is { } far && Vector3.DistanceSquared(eye, Transform.LocalToWorld.Translation) >= DistantFrom * DistantFrom ? far : Mesh;

    /// <summary>Glows by itself instead of being lit (lamp shades, the ghost).</summary>
    public bool Unlit { get; set; }

    /// <summary>World-space axis-aligned bounds of the drawn primitive, whether drawn or not.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var local = Mesh?.LocalBounds ?? new Bounds(Vector3.Zero, Shape == PrimitiveShape.Plane ? new Vector3(0.5f, 0f, 0.5f) : new Vector3(0.5f));
            var half = local.Extents;
            var center = Vector3.Transform(local.Center, m);
            var extents = new Vector3(
                (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
                (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
                (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
            return new Bounds(center, extents);
        }
    }
}
