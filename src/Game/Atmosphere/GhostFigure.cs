using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Atmosphere;

/// <summary>
/// The ghost's body, made in code: a tattered shroud with an open hood, a pale face with dark
/// hollows inside it, and two sleeves reaching for the player. Built in figure space (x right,
/// y up from the ghost's origin, z towards the player) and handed over in the ghost object's
/// local space, whose fixed 90-degree tilt puts local -Z up and local +Y towards the player.
/// </summary>
public static class GhostFigure
{
    /// <summary>Top of the hood above the ghost's origin, metres.</summary>
    public const float Height = 1.95f;

    /// <summary>From this far away the coarser figure is drawn: its slices are then about a pixel apart on a software-rendered half-size picture.</summary>
    public const float DistantFrom = 8f;

    // Rings and slices of the lathed body, sides and rings of the sleeves, rows and columns of the face.
    private static readonly Detail Near = new(26, 28, 10, 6, 18, 16);
    private static readonly Detail Far = new(22, 20, 6, 3, 14, 12);

    private static readonly Color Cloth = new(0.2f, 0.21f, 0.25f);
    private static readonly Color Lining = new(0.01f, 0.01f, 0.015f);
    private static readonly Color Bone = new(0.86f, 0.89f, 0.93f);
    private static readonly Color Hollow = new(0.02f, 0.0f, 0.0f);

    // Immutable once built: every level shares them.
    private static readonly Lazy<MeshData> ShroudMesh = new(() => BuildShroud(Near));
    private static readonly Lazy<MeshData> VeilMesh = new(() => BuildVeil(Near));
    private static readonly Lazy<MeshData> FaceMesh = new(() => BuildFace(Near));
    private static readonly Lazy<MeshData> DistantShroudMesh = new(() => BuildShroud(Far));
    private static readonly Lazy<MeshData> DistantVeilMesh = new(() => BuildVeil(Far));
    private static readonly Lazy<MeshData> DistantFaceMesh = new(() => BuildFace(Far));
    private static readonly Lazy<UprightBody> Extent = new(Measure);

    /// <summary>The lit cloth: opaque, so it stands dark against a lit room.</summary>
    public static MeshData Shroud => ShroudMesh.Value;

    /// <summary>A faint glow a little larger than the shroud.</summary>
    public static MeshData Veil => VeilMesh.Value;

    /// <summary>The face in the hood, with the hollows of its eyes and mouth.</summary>
    public static MeshData Face => FaceMesh.Value;

    /// <summary>The shroud with fewer triangles, for <see cref="DistantFrom"/> and farther.</summary>
    public static MeshData DistantShroud => DistantShroudMesh.Value;

    /// <summary>The veil with fewer triangles.</summary>
    public static MeshData DistantVeil => DistantVeilMesh.Value;

    /// <summary>The face with fewer triangles; its hollows still show.</summary>
    public static MeshData DistantFace => DistantFaceMesh.Value;

    /// <summary>
    /// The room the figure takes, veil and hands included, as an upright cylinder on the ghost's
    /// origin: what must stay clear of walls and props. The hands reach for the player, and the ghost
    /// turns with every step the player takes, so the cylinder is as wide as their reach all round.
    /// </summary>
    public static UprightBody Body => Extent.Value;

    /// <summary>How far any part of the figure (the hands, at the front) reaches from its upright axis, metres.</summary>
    public static float Reach => Extent.Value.Radius;

    /// <summary>Figure space to the ghost object's local space.</summary>
    public static Vector3 ToLocal(Vector3 figure) => new(figure.X, figure.Z, -figure.Y);

    // Radius of the body at a height, before folds: hem flare, waist, shoulders, hood.
    private static float Profile(float y) => y switch
    {
        < 0.35f => 0.44f - (0.2f * y),
        < 1.0f => 0.37f - (0.1f * (y - 0.35f)),
        < 1.4f => 0.305f + (0.02f * (y - 1.0f) / 0.4f),
        < 1.52f => 0.325f - (0.9f * (y - 1.4f)),
        _ => 0.217f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((y - 1.52f) / (Height - 1.52f), 2f))),
    };

    private static float Hash(int i, int seed)
    {
        var h = (uint)((i * 374761393) + (seed * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static MeshData BuildShroud(Detail detail)
    {
        var m = new Builder();
        Lathe(m, detail, grow: 0f, Cloth, lining: true);
        Sleeve(m, detail, -1f);
        Sleeve(m, detail, 1f);
        return m.ToMesh();
    }

    private static MeshData BuildVeil(Detail detail)
    {
        var m = new Builder();
        Lathe(m, detail, grow: 0.06f, new Color(0.55f, 0.65f, 0.8f), lining: false);
        return m.ToMesh();
    }

    private static UprightBody Measure()
    {
        // Back from local space to the figure's: up is -Z, across is the X-Y plane.
        var reach = 0f;
        var bottom = float.PositiveInfinity;
        var top = float.NegativeInfinity;
        foreach (var mesh in new[] { Shroud, Veil, Face })
        {
            foreach (var v in mesh.Positions)
            {
                reach = MathF.Max(reach, new Vector2(v.X, v.Y).Length());
                bottom = MathF.Min(bottom, -v.Z);
                top = MathF.Max(top, -v.Z);
            }
        }

        return new UprightBody(reach, bottom, top);
    }

    /// <summary>The lathed body; the hood's front is left open and, with a lining, dark inside.</summary>
    private static void Lathe(Builder m, Detail detail, float grow, Color color, bool lining)
    {
        var rings = detail.Rings;
        var slices = detail.Slices;
        var outer = new int[rings + 1, slices + 1];
        for (var j = 0; j <= rings; j++)
        {
            var t = j / (float)rings;
            for (var i = 0; i <= slices; i++)
            {
                var k = i % slices;
                var a = k / (float)slices * MathF.Tau;
                // Tatters: the bottom ring hangs to a different length at every slice.
                var hem = 0.02f + (0.28f * Hash(k, 3));
                var y = hem + ((Height - hem) * t);
                var folds = 1f + (0.07f * MathF.Sin((5f * a) + (y * 2.5f))) + (0.03f * MathF.Sin(11f * a));
                var r = (Profile(y) * (y < 1.52f ? folds : 1f)) + grow;
                // Sideways sin, forward cos: slice 0 faces the player.
                var p = new Vector3(MathF.Sin(a) * r, y + (grow * t), MathF.Cos(a) * r);
                var n = Vector3.Normalize(new Vector3(MathF.Sin(a), 0.15f + (y > 1.52f ? 0.8f * (y - 1.52f) / 0.43f : 0f), MathF.Cos(a)));
                outer[j, i] = m.Vertex(p, n, color);
            }
        }

        for (var j = 0; j < rings; j++)
        {
            for (var i = 0; i < slices; i++)
            {
                if (InHoodOpening(j, rings, i, slices))
                {
                    continue;
                }

                // Seen from outside with up = +y, increasing slice runs anticlockwise.
                m.Quad(outer[j, i], outer[j, i + 1], outer[j + 1, i + 1], outer[j + 1, i]);
            }
        }

        if (!lining)
        {
            return;
        }

        // The hood's inside, dark, facing inwards: what shows round the face.
        var first = (int)(rings * 1.45f / Height);
        var inner = new int[rings + 1, slices + 1];
        for (var j = first; j <= rings; j++)
        {
            for (var i = 0; i <= slices; i++)
            {
                var p = m.Position(outer[j, i]);
                var axis = new Vector3(0f, p.Y, 0f);
                inner[j, i] = m.Vertex(axis + ((p - axis) * 0.97f), Vector3.Normalize(axis - p + new Vector3(0f, 1e-3f, 0f)), Lining);
            }
        }

        for (var j = first; j < rings; j++)
        {
            for (var i = 0; i < slices; i++)
            {
                m.Quad(inner[j, i], inner[j + 1, i], inner[j + 1, i + 1], inner[j, i + 1]);
            }
        }
    }

    // The face shows through the quads from a little above the shoulders to just under the crown,
    // within about 40 degrees of the front.
    private static bool InHoodOpening(int ring, int rings, int slice, int slices)
    {
        var y = ring / (float)rings * Height;
        var top = (ring + 1) / (float)rings * Height;
        var fromFront = Math.Min(slice, slices - slice);
        return y > 1.5f && y < 1.86f && top < 1.9f && fromFront * 28 <= 3.5f * slices;
    }

    /// <summary>A sleeve from the shoulder, reaching forward and down, ending in a pale bony hand.</summary>
    private static void Sleeve(Builder m, Detail detail, float side)
    {
        var shoulder = new Vector3(side * 0.26f, 1.4f, 0.04f);
        var cuff = new Vector3(side * 0.34f, 1.05f, 0.5f);
        Tube(m, detail, shoulder, cuff, 0.09f, 0.065f, Cloth, ragged: true);
        Tube(m, detail, cuff, cuff + new Vector3(side * 0.02f, -0.09f, 0.2f), 0.035f, 0.01f, Bone, ragged: false);
    }

    private static void Tube(Builder m, Detail detail, Vector3 from, Vector3 to, float r0, float r1, Color color, bool ragged)
    {
        var sides = detail.TubeSides;
        var rings = detail.TubeRings;
        var axis = Vector3.Normalize(to - from);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, axis));
        var up = Vector3.Cross(axis, side);
        var ids = new int[rings + 1, sides + 1];
        for (var j = 0; j <= rings; j++)
        {
            var t = j / (float)rings;
            for (var i = 0; i <= sides; i++)
            {
                var a = (i % sides) / (float)sides * MathF.Tau;
                var dir = (side * MathF.Cos(a)) + (up * MathF.Sin(a));
                var reach = ragged && j == rings ? 0.06f * Hash(i % sides, 11) : 0f;
                var centre = Vector3.Lerp(from, to, t) + (axis * reach);
                ids[j, i] = m.Vertex(centre + (dir * (r0 + ((r1 - r0) * t))), dir, color);
            }
        }

        for (var j = 0; j < rings; j++)
        {
            for (var i = 0; i < sides; i++)
            {
                m.Quad(ids[j, i], ids[j, i + 1], ids[j + 1, i + 1], ids[j + 1, i]);
            }
        }
    }

    /// <summary>A long pale face, pushed forward in the hood; its hollows are shaded into the vertex colours.</summary>
    private static MeshData BuildFace(Detail detail)
    {
        var m = new Builder();
        var rows = detail.FaceRows;
        var cols = detail.FaceCols;
        var centre = new Vector3(0f, 1.68f, 0.06f);
        var radii = new Vector3(0.115f, 0.16f, 0.11f);
        var ids = new int[rows + 1, cols + 1];
        for (var j = 0; j <= rows; j++)
        {
            // The front half of an ellipsoid, top to bottom.
            var phi = MathF.PI * j / rows;
            for (var i = 0; i <= cols; i++)
            {
                var th = (-MathF.PI / 2f) + (MathF.PI * i / cols);
                var unit = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                var p = centre + (unit * radii);
                var n = Vector3.Normalize(unit / radii);
                var shade = 1f - Hollows(p.X - centre.X, p.Y - centre.Y);
                ids[j, i] = m.Vertex(p, n, Color.Lerp(Hollow, Bone, shade));
            }
        }

        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < cols; i++)
            {
                m.Quad(ids[j, i], ids[j + 1, i], ids[j + 1, i + 1], ids[j, i + 1]);
            }
        }

        return m.ToMesh();
    }

    // 1 in the middle of an eye socket or the open mouth, falling to 0 around it.
    private static float Hollows(float x, float y)
    {
        static float Blob(float dx, float dy, float rx, float ry) => MathF.Exp(-(((dx * dx) / (rx * rx)) + ((dy * dy) / (ry * ry))));

        var eyes = Blob(MathF.Abs(x) - 0.045f, y - 0.035f, 0.03f, 0.028f);
        var mouth = Blob(x, y + 0.075f, 0.022f, 0.045f);
        return Math.Clamp(1.6f * MathF.Max(eyes, mouth), 0f, 1f);
    }

    private readonly record struct Detail(int Rings, int Slices, int TubeSides, int TubeRings, int FaceRows, int FaceCols);

    /// <summary>Collects vertices in figure space and hands them over in the ghost's local space.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Color> colors = new();
        private readonly List<int> indices = new();

        public int Vertex(Vector3 p, Vector3 n, Color c)
        {
            positions.Add(p);
            normals.Add(n);
            colors.Add(c);
            return positions.Count - 1;
        }

        public Vector3 Position(int i) => positions[i];

        // Corners in order round the quad so that (b - a) x (c - a) points out of the surface.
        public void Quad(int a, int b, int c, int d)
        {
            indices.AddRange([a, b, c, a, c, d]);
        }

        public MeshData ToMesh()
        {
            var p = new Vector3[positions.Count];
            var n = new Vector3[positions.Count];
            for (var i = 0; i < p.Length; i++)
            {
                p[i] = ToLocal(positions[i]);
                n[i] = ToLocal(normals[i]);
            }

            return new MeshData(p, n, colors.ToArray(), indices.ToArray());
        }
    }
}
