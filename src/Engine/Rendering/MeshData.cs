using System.Numerics;
using HouseEscape.Engine.Geometry;

namespace HouseEscape.Engine.Rendering;

/// <summary>
/// A mesh of the game's own making, in its object's local space (left-handed, like the world).
/// A triangle (a, b, c) faces where (b - a) x (c - a) points, as Vector3.Cross computes it;
/// the other side is culled. Colours are per
/// vertex and multiply the renderer's colour. Treated as immutable once handed to a renderer.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length || colors.Length != positions.Length)
        {
            throw new ArgumentException("Every vertex needs a normal and a colour.", nameof(normals));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in threes.", nameof(indices));
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), "An index names no vertex.");
            }
        }

        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        LocalBounds = positions.Length == 0 ? default : Measure(positions);
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Color[] Colors { get; }

    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    public Bounds LocalBounds { get; }

    private static Bounds Measure(Vector3[] positions)
    {
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max);
    }
}
