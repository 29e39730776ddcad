/*
 * Turns box and wall descriptions into scene objects under one root, their place and size carried
 * by the transform, with a box collider on the solid ones. Shape makes a drawn object, Box adds
 * the collider, and Boxes and Walls feed them from layout lists. A wall with openings is not cut
 * but pieced together: Wall sweeps along the openings in order, and Segment turns each run and
 * height range into a box. The builder holds only the scene and the root, so calls may come in any
 * order, and repeating one adds its objects again.
 */
using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Scenes.Level;

/// <summary>
/// Builds static house geometry from primitives: floors, walls with door and window openings,
/// furniture. Everything it makes is static and merged by the renderer.
/// </summary>
public sealed class HouseBuilder
{
    /// <summary>
    /// Walls stand on y = 0; the layout's ceiling slab is centred 0.05 above this height and is 0.1
    /// thick, so its underside rests on the wall tops.
    /// </summary>
    public const float WallHeight = 3f;
    /// <summary>
    /// A wall's coordinate is its middle, so its faces lie 0.075 to either side: the wall at x = -8
    /// has its inner face at -7.925, a number the pictures repeat and which would not follow a
    /// change here.
    /// </summary>
    public const float WallThickness = 0.15f;
    public const float DoorHeight = 2.2f;
    public const float SillHeight = 0.9f;
    public const float WindowTop = 2.2f;

    private readonly Scene scene;

    public HouseBuilder(Scene scene, SceneObject root)
    {
        this.scene = scene;
        Root = root;
    }

    public SceneObject Root { get; }

    /// <summary>A box by centre and size; static and solid unless told otherwise.</summary>
    public SceneObject Box(string name, Vector3 center, Vector3 size, Color color, SurfaceKind surface = SurfaceKind.Plain, bool solid = true, SceneObject? parent = null, bool isStatic = true)
    {
        var obj = Shape(name, PrimitiveShape.Box, center, size, color, surface, parent, isStatic);
        if (solid)
        {
            obj.AddComponent<BoxCollider>();
        }

        return obj;
    }

    public SceneObject Shape(string name, PrimitiveShape shape, Vector3 center, Vector3 size, Color color, SurfaceKind surface = SurfaceKind.Plain, SceneObject? parent = null, bool isStatic = true, bool unlit = false)
    {
        var obj = scene.CreateObject(name, parent ?? Root);
        obj.Transform.Position = center;
        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        renderer.Surface = surface;
        renderer.IsStatic = isStatic;
        renderer.Unlit = unlit;
        return obj;
    }

    /// <summary>Boxes from a layout, in its order.</summary>
    public void Boxes(IReadOnlyList<HouseBox> boxes)
    {
        foreach (var b in boxes)
        {
            if (b.Drawn)
            {
                Box(b.Name, b.Center, b.Size, b.Color, b.Surface, b.Solid);
                continue;
            }

            // With no renderer, the transform alone gives the collider its place and size.
            var blocker = scene.CreateObject(b.Name, Root);
            blocker.Transform.Position = b.Center;
            blocker.Transform.LocalScale = b.Size;
            if (b.Solid)
            {
                blocker.AddComponent<BoxCollider>();
            }
        }
    }

    /// <summary>Walls from a layout, in its order.</summary>
    public void Walls(IReadOnlyList<HouseWall> walls)
    {
        foreach (var w in walls)
        {
            Wall(w.Name, w.AlongX, w.At, w.From, w.To, w.Color, w.Surface, w.Openings);
        }
    }

    /// <summary>A floor slab whose top is at y = 0 over [x0, x1] x [z0, z1].</summary>
    public static HouseBox FloorBox(string name, float x0, float z0, float x1, float z1, Color color, SurfaceKind surface) =>
        new(name, new Vector3((x0 + x1) / 2f, -0.05f, (z0 + z1) / 2f), new Vector3(x1 - x0, 0.1f, z1 - z0), color, surface);

    /// <summary>A wall along X at constant z, from x0 to x1, with openings (door or window) along it.</summary>
    public void WallAlongX(string name, float z, float x0, float x1, Color color, SurfaceKind surface, params WallOpening[] openings) =>
        Wall(name, alongX: true, z, x0, x1, color, surface, openings);

    /// <summary>A wall along Z at constant x, from z0 to z1, with openings along it.</summary>
    public void WallAlongZ(string name, float x, float z0, float z1, Color color, SurfaceKind surface, params WallOpening[] openings) =>
        Wall(name, alongX: false, x, z0, z1, color, surface, openings);

    private void Wall(string name, bool alongX, float fixedCoord, float from, float to, Color color, SurfaceKind surface, WallOpening[] openings)
    {
        // Everything before the cursor is already built. A wall from 0 to 5 with a door from 1 to
        // 2, 2.2 high, gives 0 to 1 at full height, 1 to 2 from 2.2 up to 3, then 2 to 5 at full
        // height.
        var cursor = from;
        var index = 0;
        // The cursor moves one way, so the openings are sorted first; they must not overlap and
        // must lie between from and to, since nothing is clipped here.
        foreach (var o in openings.OrderBy(o => o.Start))
        {
            if (o.Start > cursor)
            {
                Segment($"{name}_{index++}", alongX, fixedCoord, cursor, o.Start, 0f, WallHeight, color, surface);
            }

            // Wall above the opening, and below it for a window.
            Segment($"{name}_{index++}", alongX, fixedCoord, o.Start, o.End, o.Top, WallHeight, color, surface);
            if (o.Bottom > 0f)
            {
                Segment($"{name}_{index++}", alongX, fixedCoord, o.Start, o.End, 0f, o.Bottom, color, surface);
            }

            if (o.IsWindow)
            {
                var mid = (o.Start + o.End) / 2f;
                var glassCenter = alongX
                    ? new Vector3(mid, (o.Bottom + o.Top) / 2f, fixedCoord)
                    : new Vector3(fixedCoord, (o.Bottom + o.Top) / 2f, mid);
                var glassSize = alongX
                    ? new Vector3(o.End - o.Start, o.Top - o.Bottom, 0.03f)
                    : new Vector3(0.03f, o.Top - o.Bottom, o.End - o.Start);
                // The pane takes Box's default collider, so a window blocks the way like the wall.
                // The bar after it shares its centre but is 0.08 deep against 0.03, so it stands
                // out 0.025 on both faces.
                Box($"{name}_Glass{index++}", glassCenter, glassSize, new Color(0.35f, 0.45f, 0.6f, 0.35f), SurfaceKind.Glass);
                var frameSize = alongX ? new Vector3(0.06f, o.Top - o.Bottom, 0.08f) : new Vector3(0.08f, o.Top - o.Bottom, 0.06f);
                Box($"{name}_Mullion{index++}", glassCenter, frameSize, new Color(0.25f, 0.2f, 0.17f), SurfaceKind.Wood, solid: false);
            }

            cursor = o.End;
        }

        if (to > cursor)
        {
            Segment($"{name}_{index}", alongX, fixedCoord, cursor, to, 0f, WallHeight, color, surface);
        }
    }

    private void Segment(string name, bool alongX, float fixedCoord, float a, float b, float y0, float y1, Color color, SurfaceKind surface)
    {
        // Drops slivers under a millimetre and reversed ranges, such as the piece above an opening
        // that reaches WallHeight. The caller has already used up the number in the name, so
        // numbering can skip.
        if (b - a < 0.001f || y1 - y0 < 0.001f)
        {
            return;
        }

        var mid = (a + b) / 2f;
        var center = alongX ? new Vector3(mid, (y0 + y1) / 2f, fixedCoord) : new Vector3(fixedCoord, (y0 + y1) / 2f, mid);
        var size = alongX ? new Vector3(b - a, y1 - y0, WallThickness) : new Vector3(WallThickness, y1 - y0, b - a);
        Box(name, center, size, color, surface);
    }
}
