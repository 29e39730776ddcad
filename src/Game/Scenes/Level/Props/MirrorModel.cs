using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using HouseEscape.Game.Atmosphere;

namespace HouseEscape.Game.Scenes.Level.Props;

/// <summary>
/// The hall mirror dressed over its glass: a carved frame, a dark clouded surface darker toward its
/// foot with smudges in it, and a faint gleam that moves with the viewer. It faces -X.
/// </summary>
public static class MirrorModel
{
    private const float FrameWidth = 0.06f;

    private static readonly Color Frame = new(0.3f, 0.2f, 0.12f);
    private static readonly Color FrameInner = new(0.55f, 0.45f, 0.25f);
    private static readonly Color GlassTop = new(0.34f, 0.38f, 0.42f);
    private static readonly Color GlassFoot = new(0.1f, 0.11f, 0.13f);
    private static readonly Color Smudge = new(0.16f, 0.17f, 0.18f);

    /// <summary>Dresses the hall's mirror, where the layout has one.</summary>
    public static void DressHallMirror(Scene scene, SceneObject parent, Transform? viewer)
    {
        foreach (var box in HouseLayout.Furniture)
        {
            if (box.Name == "HallMirror")
            {
                Dress(scene, parent, box, viewer);
                return;
            }
        }
    }

    /// <summary>Dresses the glass of <paramref name="glass"/> (centre and size in the world) with the mirror's frame, surface and gleam.</summary>
    public static SceneObject Dress(Scene scene, SceneObject parent, HouseBox glass, Transform? viewer)
    {
        var root = scene.CreateObject("MirrorDressing", parent);
        var face = glass.Center - new Vector3((glass.Size.X / 2f) + 0.004f, 0f, 0f);

        var frame = scene.CreateObject("MirrorFrame", root).AddComponent<MeshRenderer>();
        frame.Transform.Position = face;
        frame.Mesh = BuildFrame(glass.Size);
        frame.Surface = SurfaceKind.Wood;
        frame.IsStatic = true;

        var surface = scene.CreateObject("MirrorSurface", root).AddComponent<MeshRenderer>();
        surface.Transform.Position = face;
        surface.Mesh = BuildSurface(glass.Size);
        surface.Surface = SurfaceKind.Glass;
        surface.IsStatic = true;

        var gleamObj = scene.CreateObject("MirrorGleam", root);
        gleamObj.Transform.Position = face - new Vector3(0.003f, 0f, 0f);
        gleamObj.Transform.LocalScale = new Vector3(0.002f, 0.22f, 0.09f);
        var gleamRenderer = gleamObj.AddComponent<MeshRenderer>();
        gleamRenderer.Shape = PrimitiveShape.Sphere;
        gleamRenderer.Color = new Color(0.7f, 0.75f, 0.8f, 0.12f);
        gleamRenderer.Unlit = true;
        var gleam = gleamObj.AddComponent<MirrorGleam>();
        gleam.viewer = viewer;
        gleam.center = face - new Vector3(0.003f, 0f, 0f);
        gleam.halfSpan = new Vector2((glass.Size.Y / 2f) - 0.14f, (glass.Size.Z / 2f) - 0.08f);
        return root;
    }

    private static MeshData BuildFrame(Vector3 glass)
    {
        var m = new PropMesh();
        var h = glass.Y / 2f;
        var w = glass.Z / 2f;
        const float d = 0.035f;
        m.Box(new Vector3(0f, h + (FrameWidth / 2f), 0f), new Vector3(d, FrameWidth, glass.Z + (2f * FrameWidth)), Frame);
        m.Box(new Vector3(0f, -h - (FrameWidth / 2f), 0f), new Vector3(d, FrameWidth, glass.Z + (2f * FrameWidth)), Frame);
        m.Box(new Vector3(0f, 0f, w + (FrameWidth / 2f)), new Vector3(d, glass.Y, FrameWidth), Frame);
        m.Box(new Vector3(0f, 0f, -w - (FrameWidth / 2f)), new Vector3(d, glass.Y, FrameWidth), Frame);
        // A gilt bead inside the frame, and a crest on top.
        m.Box(new Vector3(-0.012f, h + 0.006f, 0f), new Vector3(d, 0.012f, glass.Z + 0.012f), FrameInner);
        m.Box(new Vector3(-0.012f, -h - 0.006f, 0f), new Vector3(d, 0.012f, glass.Z + 0.012f), FrameInner);
        m.Box(new Vector3(-0.012f, 0f, w + 0.006f), new Vector3(d, glass.Y, 0.012f), FrameInner);
        m.Box(new Vector3(-0.012f, 0f, -w - 0.006f), new Vector3(d, glass.Y, 0.012f), FrameInner);
        m.Box(new Vector3(0f, h + FrameWidth + 0.03f, 0f), new Vector3(d, 0.06f, 0.22f), Frame);
        m.Cylinder(new Vector3(-0.01f, h + FrameWidth + 0.03f, 0f), 0.022f, d, Vector3.UnitX, FrameInner, 12);
        return m.Build(Vector3.One);
    }

    private static MeshData BuildSurface(Vector3 glass)
    {
        // A grid of quads shaded from top to foot, some cells clouded: the glass has aged.
        const int rows = 6;
        const int cols = 4;
        var m = new PropMesh();
        var cellY = glass.Y / rows;
        var cellZ = glass.Z / cols;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                var t = (r + 0.5f) / rows;
                var color = Mix(GlassFoot, GlassTop, t * t);
                if (((r * 7) + (c * 3)) % 5 == 0)
                {
                    color = Mix(color, Smudge, 0.6f);
                }

                // Only the face towards the room (-X) shows, a millimetre in front of the glass.
                var at = new Vector3(-0.001f, (-glass.Y / 2f) + ((r + 0.5f) * cellY), (-glass.Z / 2f) + ((c + 0.5f) * cellZ));
                m.Panel(at, new Vector3(0f, 0f, cellZ / 2f), new Vector3(0f, cellY / 2f, 0f), color);
            }
        }

        return m.Build(Vector3.One);
    }

    private static Color Mix(Color a, Color b, float t) => new(
        a.R + ((b.R - a.R) * t),
        a.G + ((b.G - a.G) * t),
        a.B + ((b.B - a.B) * t));
}
