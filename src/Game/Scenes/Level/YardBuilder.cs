using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Scenes.Level;

/// <summary>
/// The garden round the house: posts along the fence, a shut gate, a flagstone path to the
/// porch, hedges, a few trees, and ground that runs on past the fence into the fog. The fence's
/// own boards (built with the house) keep the player in; a hedge or a trunk one can walk into is
/// solid, everything at foot level or out of reach is not.
/// </summary>
public static class YardBuilder
{
    private static readonly Color Post = new(0.2f, 0.16f, 0.13f);
    private static readonly Color Gate = new(0.26f, 0.21f, 0.17f);
    private static readonly Color Stone = new(0.3f, 0.3f, 0.29f);
    private static readonly Color Hedge = new(0.07f, 0.13f, 0.07f);
    private static readonly Color Bark = new(0.14f, 0.11f, 0.09f);
    private static readonly Color Leaves = new(0.06f, 0.11f, 0.07f);
    private static readonly Color FarGround = new(0.12f, 0.14f, 0.12f);

    /// <summary>Where the path meets the fence: the middle of the front, facing the door.</summary>
    public static readonly Vector3 GateCentre = new(0f, 0f, LevelLandmarks.PlayArea.Min.Z);

    /// <summary>Trunks stand in the corners, clear of the path, the porch and the walk round the house.</summary>
    public static readonly Vector3[] Trees = [new(-10.2f, 0f, -6.8f), new(10.4f, 0f, -5.9f), new(-10.3f, 0f, 14.4f), new(10.2f, 0f, 14.6f)];

    public static void Build(HouseBuilder house)
    {
        var min = LevelLandmarks.PlayArea.Min;
        var max = LevelLandmarks.PlayArea.Max;
        FencePosts(house, min, max);
        BuildGate(house);
        BuildPath(house);

        // Hedges behind the front fence, either side of the gate.
        house.Box("HedgeWest", new Vector3(-6.6f, 0.5f, min.Z + 0.55f), new Vector3(9.6f, 1f, 0.8f), Hedge, SurfaceKind.Fabric);
        house.Box("HedgeEast", new Vector3(6.6f, 0.5f, min.Z + 0.55f), new Vector3(9.6f, 1f, 0.8f), Hedge, SurfaceKind.Fabric);

        for (var i = 0; i < Trees.Length; i++)
        {
            var at = Trees[i];
            house.Box("TreeTrunk" + i, at + new Vector3(0f, 1.4f, 0f), new Vector3(0.3f, 2.8f, 0.3f), Bark, SurfaceKind.Wood);
            house.Shape("TreeCrown" + i, PrimitiveShape.Sphere, at + new Vector3(0f, 3.3f, 0f), new Vector3(2.6f, 2.2f, 2.6f), Leaves, SurfaceKind.Fabric);
            house.Shape("TreeTop" + i, PrimitiveShape.Sphere, at + new Vector3(0.3f, 4.3f, -0.2f), new Vector3(1.7f, 1.5f, 1.7f), Leaves, SurfaceKind.Fabric);
        }

        // Ground past the fence, so the garden ends in fog rather than at an edge. Four strips,
        // not one sheet, so each stays in a corner of its own for the culling.
        const float reach = 40f;
        const float y = -0.13f;
        var inner = Bounds.FromMinMax(new Vector3(-12.1f, 0f, -9.1f), new Vector3(12.1f, 0f, 16.1f));
        house.Box("FarGroundSouth", new Vector3(0f, y, (inner.Min.Z - reach) / 2f), new Vector3(2f * reach, 0.1f, reach + inner.Min.Z), FarGround, SurfaceKind.Plain, solid: false);
        house.Box("FarGroundNorth", new Vector3(0f, y, (inner.Max.Z + reach) / 2f), new Vector3(2f * reach, 0.1f, reach - inner.Max.Z), FarGround, SurfaceKind.Plain, solid: false);
        house.Box("FarGroundWest", new Vector3((inner.Min.X - reach) / 2f, y, inner.Center.Z), new Vector3(reach + inner.Min.X, 0.1f, inner.Max.Z - inner.Min.Z), FarGround, SurfaceKind.Plain, solid: false);
        house.Box("FarGroundEast", new Vector3((inner.Max.X + reach) / 2f, y, inner.Center.Z), new Vector3(reach - inner.Max.X, 0.1f, inner.Max.Z - inner.Min.Z), FarGround, SurfaceKind.Plain, solid: false);
    }

    // Posts and a top rail on the boards, so they read as a fence; the boards themselves are the wall.
    private static void FencePosts(HouseBuilder house, Vector3 min, Vector3 max)
    {
        var post = new Vector3(0.16f, 1.35f, 0.16f);
        var n = 0;
        for (var x = min.X; x <= max.X + 0.01f; x += 2f)
        {
            if (MathF.Abs(x) > 1.2f)
            {
                house.Box("FencePost" + n++, new Vector3(x, post.Y / 2f, min.Z), post, Post, SurfaceKind.Wood, solid: false);
            }

            house.Box("FencePost" + n++, new Vector3(x, post.Y / 2f, max.Z), post, Post, SurfaceKind.Wood, solid: false);
        }

        for (var z = min.Z + 2f; z < max.Z - 0.01f; z += 2f)
        {
            house.Box("FencePost" + n++, new Vector3(min.X, post.Y / 2f, z), post, Post, SurfaceKind.Wood, solid: false);
            house.Box("FencePost" + n++, new Vector3(max.X, post.Y / 2f, z), post, Post, SurfaceKind.Wood, solid: false);
        }

        var width = max.X - min.X;
        var depth = max.Z - min.Z;
        var rail = new Color(0.18f, 0.15f, 0.12f);
        house.Box("FenceRailSouth", new Vector3((min.X + max.X) / 2f, 1.13f, min.Z), new Vector3(width, 0.06f, 0.18f), rail, SurfaceKind.Wood, solid: false);
        house.Box("FenceRailNorth", new Vector3((min.X + max.X) / 2f, 1.13f, max.Z), new Vector3(width, 0.06f, 0.18f), rail, SurfaceKind.Wood, solid: false);
        house.Box("FenceRailWest", new Vector3(min.X, 1.13f, (min.Z + max.Z) / 2f), new Vector3(0.18f, 0.06f, depth), rail, SurfaceKind.Wood, solid: false);
        house.Box("FenceRailEast", new Vector3(max.X, 1.13f, (min.Z + max.Z) / 2f), new Vector3(0.18f, 0.06f, depth), rail, SurfaceKind.Wood, solid: false);
    }

    // A shut gate just outside the boards, between two taller posts: the fence still keeps the player in.
    private static void BuildGate(HouseBuilder house)
    {
        var z = GateCentre.Z - 0.1f;
        house.Box("GatePostWest", new Vector3(-0.85f, 0.8f, GateCentre.Z), new Vector3(0.2f, 1.6f, 0.2f), Post, SurfaceKind.Wood, solid: false);
        house.Box("GatePostEast", new Vector3(0.85f, 0.8f, GateCentre.Z), new Vector3(0.2f, 1.6f, 0.2f), Post, SurfaceKind.Wood, solid: false);
        house.Box("GateRailLow", new Vector3(0f, 0.3f, z), new Vector3(1.5f, 0.1f, 0.05f), Gate, SurfaceKind.Wood, solid: false);
        house.Box("GateRailHigh", new Vector3(0f, 1.05f, z), new Vector3(1.5f, 0.1f, 0.05f), Gate, SurfaceKind.Wood, solid: false);
        for (var i = 0; i < 6; i++)
        {
            house.Box("GatePicket" + i, new Vector3(-0.625f + (i * 0.25f), 0.62f, z - 0.02f), new Vector3(0.1f, 1.2f, 0.03f), Gate, SurfaceKind.Wood, solid: false);
        }
    }

    // Flagstones from the gate to the porch step, a little askew, flush enough to walk over.
    private static void BuildPath(HouseBuilder house)
    {
        var z = GateCentre.Z + 0.7f;
        for (var i = 0; z < -2.4f; i++, z += 0.75f)
        {
            var dx = ((i * 37) % 5 - 2) * 0.04f;
            var stone = house.Box("PathStone" + i, new Vector3(dx, -0.055f, z), new Vector3(0.85f + (i % 3 * 0.08f), 0.03f, 0.55f), Stone, SurfaceKind.Brick, solid: false);
            stone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ((i * 53) % 7 - 3) * 0.03f);
        }
    }
}
