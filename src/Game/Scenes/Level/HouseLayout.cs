using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Rendering;
using static HouseEscape.Game.Scenes.Level.LevelLandmarks;

namespace HouseEscape.Game.Scenes.Level;

/// <summary>
/// The level's house as data, beside its <see cref="LevelLandmarks"/>: floors, ceiling, the
/// garden's fence, the walls with their openings, the furniture, the doors' hinges and the
/// ceiling lamps. <see cref="HouseBuilder"/> puts the static part into a scene; the level scene
/// makes the doors and lamps. Lists are in building order.
/// </summary>
public static class HouseLayout
{
    public static readonly Color WallPaper = new(0.55f, 0.5f, 0.42f);
    public static readonly Color Plaster = new(0.62f, 0.6f, 0.56f);
    public static readonly Color OuterWall = new(0.42f, 0.36f, 0.33f);
    public static readonly Color Boards = new(0.45f, 0.31f, 0.2f);
    public static readonly Color Tile = new(0.6f, 0.62f, 0.6f);
    public static readonly Color DarkWood = new(0.3f, 0.2f, 0.13f);
    public static readonly Color Fabric = new(0.35f, 0.12f, 0.12f);
    public static readonly Color Metal = new(0.5f, 0.52f, 0.55f);

    /// <summary>The rooms' floors, the ceiling, the fence round the garden, the ground and the porch step.</summary>
    public static readonly IReadOnlyList<HouseBox> Shell = BuildShell();

    public static readonly IReadOnlyList<HouseWall> Walls = new HouseWall[]
    {
        // Outer walls.
        new("SouthWall", true, 0f, -8.075f, 8.075f, OuterWall, SurfaceKind.Brick,
            WallOpening.Door(0f, 1.2f), WallOpening.Window(-5f, 1.6f), WallOpening.Window(5f, 1.6f)),
        new("NorthWall", true, 13f, -8.075f, 8.075f, OuterWall, SurfaceKind.Brick,
            WallOpening.Window(-4f, 1.6f), WallOpening.Window(4f, 1.6f)),
        new("WestWall", false, -8f, 0f, 13f, WallPaper, SurfaceKind.Wallpaper,
            WallOpening.Window(3.5f, 1.6f), WallOpening.Window(10f, 1.6f)),
        new("EastWall", false, 8f, 0f, 13f, Plaster, SurfaceKind.Plaster,
            WallOpening.Window(3.5f, 1.6f)),

        // Inner walls with their doorways.
        new("LivingWall", false, -2f, 0f, 7f, WallPaper, SurfaceKind.Wallpaper, WallOpening.Door(3.5f, 1.0f)),
        new("KitchenWall", false, 2f, 0f, 7f, Plaster, SurfaceKind.Plaster, WallOpening.Door(3.5f, 1.0f)),
        new("MiddleWall", true, 7f, -8f, 8f, WallPaper, SurfaceKind.Wallpaper,
            WallOpening.Door(-1.3f, 1.0f), WallOpening.Door(1.3f, 1.0f)),
        new("BedroomWall", false, 0f, 7f, 13f, WallPaper, SurfaceKind.Wallpaper),
    };

    /// <summary>The main door first; the door models stand at (-90, 0, angle).</summary>
    public static readonly IReadOnlyList<HouseDoor> Doors = new HouseDoor[]
    {
        new(MainDoorName, new(-0.6f, 0f, 0f), 1.2f, 0f, 90f, new Color(0.32f, 0.18f, 0.12f)),
        new(LivingDoorName, new(-2f, 0f, 3f), 1.0f, -90f, -180f, DarkWood),
        new(KitchenDoorName, new(2f, 0f, 3f), 1.0f, -90f, 0f, DarkWood),
        new(BedroomDoorName, new(-1.8f, 0f, 7f), 1.0f, 0f, -90f, DarkWood),
        new(UtilityDoorName, new(1.8f, 0f, 7f), 1.0f, 180f, 270f, DarkWood),
    };

    public static readonly IReadOnlyList<HouseLamp> Lamps = new HouseLamp[]
    {
        new("HallLamp", new(0f, 2.75f, 3.5f), 6.5f),
        new("LivingLamp", new(-5f, 2.75f, 3.5f), 7.5f),
        new("KitchenLamp", new(5f, 2.75f, 3.5f), 7.5f),
        new("BedroomLamp", new(-4f, 2.75f, 10f), 7f),
        new("UtilityLamp", new(4f, 2.75f, 10f), 7f),
    };

    /// <summary>
    /// The lantern on the front wall beside the door: on the house's power with the ceiling lamps,
    /// and the one light the rain falls through, so the drops by the door catch it.
    /// </summary>
    public static readonly HouseLamp PorchLamp = new("PorchLamp", new(1.02f, 2.05f, -0.2f), 4.5f);

    // The furniture's bodies: what the player and the ghost meet.
    private static readonly HouseBox[] Bodies =
    {
        // Hall.
        new("HallConsole", new(-1.6f, 0.4f, 5.2f), new(0.5f, 0.8f, 1.0f), DarkWood, SurfaceKind.Wood),
        new("HallRug", new(0f, 0.01f, 3.4f), new(1.6f, 0.02f, 3.6f), new Color(0.4f, 0.1f, 0.12f), SurfaceKind.Carpet, Solid: false),
        new("HallMirror", new(1.92f, 1.6f, 5.4f), new(0.04f, 0.9f, 0.6f), new Color(0.5f, 0.55f, 0.6f), SurfaceKind.Glass, Solid: false),

        // Living room.
        new("Sofa", new(-5f, 0.4f, 1.2f), new(2.2f, 0.8f, 0.9f), Fabric, SurfaceKind.Fabric),
        new("SofaBack", new(-5f, 0.8f, 0.8f), new(2.2f, 0.5f, 0.2f), Fabric, SurfaceKind.Fabric),
        new("TorchTableTop", new(-4.6f, 0.78f, 5.25f), new(1.4f, 0.06f, 0.8f), DarkWood, SurfaceKind.Wood),
        new("TorchTableBase", new(-4.6f, 0.38f, 5.25f), new(1.2f, 0.75f, 0.6f), DarkWood, SurfaceKind.Wood),
        new("Fireplace", new(-7.6f, 0.6f, 5.6f), new(0.6f, 1.2f, 1.6f), new Color(0.35f, 0.3f, 0.28f), SurfaceKind.Brick),
        new("Bookshelf", new(-2.35f, 1.0f, 1.2f), new(0.5f, 2.0f, 1.4f), DarkWood, SurfaceKind.Wood),

        // Kitchen.
        new("Counter", new(7.32f, 0.45f, 5.4f), new(1.05f, 0.9f, 2.6f), new Color(0.5f, 0.47f, 0.42f), SurfaceKind.Wood),
        new("Fridge", new(7.45f, 0.95f, 1.0f), new(0.8f, 1.9f, 0.8f), new Color(0.75f, 0.76f, 0.74f), SurfaceKind.Metal),
        new("Stove", new(4.6f, 0.45f, 6.55f), new(0.9f, 0.9f, 0.7f), new Color(0.25f, 0.25f, 0.27f), SurfaceKind.Metal),

        // Bedroom.
        new("Bed", new(-6.6f, 0.3f, 9.2f), new(2.0f, 0.6f, 2.4f), new Color(0.55f, 0.55f, 0.6f), SurfaceKind.Fabric),
        new("BedHead", new(-7.65f, 0.75f, 9.2f), new(0.1f, 1.5f, 2.4f), DarkWood, SurfaceKind.Wood),
        new("Nightstand", new(-6.9f, 0.3f, 12.2f), new(0.6f, 0.6f, 0.6f), DarkWood, SurfaceKind.Wood),
        new("Wardrobe", new(-0.6f, 1.1f, 12.3f), new(0.9f, 2.2f, 1.0f), DarkWood, SurfaceKind.Wood),

        // Utility room.
        new("Washer", new(6.8f, 0.45f, 8.2f), new(0.7f, 0.9f, 0.7f), new Color(0.8f, 0.8f, 0.78f), SurfaceKind.Metal),
        new("Shelves", new(3.5f, 1.0f, 12.55f), new(2.0f, 2.0f, 0.5f), Metal, SurfaceKind.Metal),
        new("Boiler", new(0.5f, 1.2f, 12.5f), new(0.7f, 1.4f, 0.6f), new Color(0.45f, 0.42f, 0.38f), SurfaceKind.Metal),
    };

    /// <summary>
    /// The furniture: the bodies, the furnishing that dresses them and the rooms, and the trim
    /// along the walls and round the lamps (after the walls and lamps it is worked out from).
    /// </summary>
    public static readonly IReadOnlyList<HouseBox> Furniture = Bodies.Concat(HouseFurnishing.Pieces).Concat(HouseTrim.For(Walls, Lamps)).ToArray();

    private static HouseBox[] BuildShell()
    {
        var boxes = new List<HouseBox>();

        // Floors: tiles where water runs, boards elsewhere.
        foreach (var (name, min, max) in Rooms)
        {
            var tiled = name is "Kitchen" or "Utility";
            boxes.Add(HouseBuilder.FloorBox(name + "Floor", min.X, min.Y, max.X, max.Y, tiled ? Tile : Boards, tiled ? SurfaceKind.Tiles : SurfaceKind.Floorboards));
        }

        boxes.Add(new("Ceiling", new(0f, HouseBuilder.WallHeight + 0.05f, 6.5f), new(16.2f, 0.1f, 13.2f), Plaster, SurfaceKind.Plaster));

        // A garden fence round the play area keeps the player in the yard.
        var fence = new Color(0.22f, 0.18f, 0.15f);
        var yardMin = PlayArea.Min;
        var yardMax = PlayArea.Max;
        var yard = PlayArea.Center;
        var width = yardMax.X - yardMin.X;
        var depth = yardMax.Z - yardMin.Z;
        boxes.Add(new("FenceSouth", new(yard.X, 0.55f, yardMin.Z), new(width, 1.1f, 0.12f), fence, SurfaceKind.Wood));
        boxes.Add(new("FenceNorth", new(yard.X, 0.55f, yardMax.Z), new(width, 1.1f, 0.12f), fence, SurfaceKind.Wood));
        boxes.Add(new("FenceWest", new(yardMin.X, 0.55f, yard.Z), new(0.12f, 1.1f, depth), fence, SurfaceKind.Wood));
        boxes.Add(new("FenceEast", new(yardMax.X, 0.55f, yard.Z), new(0.12f, 1.1f, depth), fence, SurfaceKind.Wood));
        boxes.Add(new("Ground", new(0f, -0.12f, 3.5f), new(24.2f, 0.1f, 25.2f), new Color(0.16f, 0.18f, 0.15f), SurfaceKind.Plain));
        boxes.Add(new("PorchStep", new(0f, -0.03f, -1.1f), new(3f, 0.06f, 2.2f), new Color(0.35f, 0.33f, 0.3f), SurfaceKind.Brick, Solid: false));
        return boxes.ToArray();
    }
}
