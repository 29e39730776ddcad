/*
 * Builds, once, the list of small boxes that dress the house's furniture and walls, which
 * HouseLayout appends to its own furniture bodies. Build runs one method per room over a shared
 * list; these add single boxes through Detail and repeated groups through Table, Chair, Doors and
 * Picture. Place and Size let Doors and Picture serve fronts along either axis. Coordinates are in
 * world space and worked out by hand from the bodies and walls in HouseLayout, so moving a body
 * there means moving its details here as well.
 */
using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Scenes.Level;

/// <summary>
/// What turns the rooms' bodies of furniture into furniture: cushions, drawers and handles,
/// books on the shelves, a made bed, tables and chairs on legs, the kitchen's worktops and
/// cupboards, pictures on the walls. Detail is never solid; a table or chair one can walk into
/// gets an undrawn blocker the size of the whole piece, so the player and the ghost meet one box.
/// Everything here keeps clear of the props' stands and the bot's waypoints.
/// </summary>
public static class HouseFurnishing
{
    private static readonly Color Pale = new(0.62f, 0.57f, 0.48f);
    private static readonly Color Handle = new(0.6f, 0.58f, 0.5f);
    private static readonly Color Dark = new(0.05f, 0.05f, 0.05f);
    private static readonly Color Linen = new(0.7f, 0.68f, 0.62f);
    private static readonly Color Blanket = new(0.28f, 0.3f, 0.36f);
    private static readonly Color PictureFrame = new(0.32f, 0.24f, 0.12f);

    /// <summary>
    /// Shared palette, indexed modulo its length: the shelved books use it, and so do the kitchen
    /// jars.
    /// </summary>
    private static readonly Color[] Books =
    {
        new(0.35f, 0.1f, 0.08f), new(0.12f, 0.2f, 0.3f), new(0.4f, 0.34f, 0.2f), new(0.15f, 0.25f, 0.14f), new(0.3f, 0.28f, 0.26f),
    };

    private static readonly Color[] Canvases =
    {
        new(0.22f, 0.26f, 0.2f), new(0.32f, 0.22f, 0.16f), new(0.18f, 0.2f, 0.28f), new(0.3f, 0.27f, 0.2f), new(0.24f, 0.16f, 0.18f),
    };

    /// <summary>
    /// Must stay below the colour fields: static initializers run in textual order, and Build would
    /// otherwise meet null palettes and unset colours. Build also reads HouseLayout's colours; when
    /// HouseLayout's Furniture initializer asks for this list, those are already set because they
    /// are declared above it there.
    /// </summary>
    public static IReadOnlyList<HouseBox> Pieces { get; } = Build();

    private static HouseBox[] Build()
    {
        var b = new List<HouseBox>();
        Hall(b);
        Living(b);
        Kitchen(b);
        Bedroom(b);
        Utility(b);
        return b.ToArray();
    }

    private static void Hall(List<HouseBox> b)
    {
        b.Add(Detail("HallConsoleTop", new(-1.6f, 0.82f, 5.2f), new(0.56f, 0.04f, 1.06f), HouseLayout.DarkWood, SurfaceKind.Wood));
        // The console's front is at x = -1.35. A 0.02 thick panel centred at -1.345 is sunk 0.005
        // into it and stands out 0.015, which keeps the two surfaces from coinciding and
        // flickering.
        b.Add(Detail("HallConsoleDrawer", new(-1.345f, 0.62f, 5.2f), new(0.02f, 0.16f, 0.8f), Pale, SurfaceKind.Wood));
        b.Add(Detail("HallConsoleKnob", new(-1.325f, 0.62f, 5.2f), new(0.03f, 0.04f, 0.04f), Handle, SurfaceKind.Metal));
        Picture(b, "HallPicture", new(-1.925f, 1.75f, 5.2f), +1, alongX: false, 0.7f, 0.55f, 0);

        // Coats on a rail by the front door.
        b.Add(Detail("HallCoatRail", new(1.9f, 1.72f, 1.2f), new(0.04f, 0.05f, 0.9f), HouseLayout.DarkWood, SurfaceKind.Wood));
        // The coats' tops, at 1.70 and 1.71, reach just above the rail's underside at 1.695, so
        // they appear to hang from it.
        b.Add(Detail("HallCoat0", new(1.87f, 1.3f, 0.95f), new(0.08f, 0.8f, 0.34f), new Color(0.16f, 0.15f, 0.14f), SurfaceKind.Fabric));
        b.Add(Detail("HallCoat1", new(1.86f, 1.38f, 1.45f), new(0.1f, 0.66f, 0.3f), new Color(0.3f, 0.2f, 0.14f), SurfaceKind.Fabric));
    }

    private static void Living(List<HouseBox> b)
    {
        // The sofa: arms and seat cushions on its body.
        b.Add(Detail("SofaArmWest", new(-6.15f, 0.55f, 1.2f), new(0.2f, 0.5f, 0.92f), HouseLayout.Fabric, SurfaceKind.Fabric));
        // The arms are 0.92 deep against the body's 0.9, so their ends stand 0.01 proud instead of
        // sharing a plane with it.
        b.Add(Detail("SofaArmEast", new(-3.85f, 0.55f, 1.2f), new(0.2f, 0.5f, 0.92f), HouseLayout.Fabric, SurfaceKind.Fabric));
        b.Add(Detail("SofaCushion0", new(-5.5f, 0.84f, 1.25f), new(0.96f, 0.1f, 0.72f), new Color(0.4f, 0.15f, 0.14f), SurfaceKind.Fabric));
        b.Add(Detail("SofaCushion1", new(-4.5f, 0.84f, 1.25f), new(0.96f, 0.1f, 0.72f), new Color(0.4f, 0.15f, 0.14f), SurfaceKind.Fabric));

        Table(b, "CoffeeTable", new(-5f, 0f, 2.4f), new(1.2f, 0.44f, 0.6f), HouseLayout.DarkWood);
        b.Add(Detail("LivingRug", new(-5f, 0.008f, 2.3f), new(3.2f, 0.016f, 2.2f), new Color(0.3f, 0.22f, 0.14f), SurfaceKind.Carpet));

        // Fireplace: a mantel, a dark grate and a hearth.
        b.Add(Detail("FireplaceMantel", new(-7.55f, 1.23f, 5.6f), new(0.76f, 0.06f, 1.9f), HouseLayout.DarkWood, SurfaceKind.Wood));
        b.Add(Detail("FireplaceGrate", new(-7.295f, 0.36f, 5.6f), new(0.02f, 0.56f, 0.8f), Dark, SurfaceKind.Plain));
        b.Add(Detail("FireplaceHearth", new(-7.05f, 0.015f, 5.6f), new(0.6f, 0.03f, 1.8f), new Color(0.3f, 0.28f, 0.26f), SurfaceKind.Brick));
        Picture(b, "FireplacePicture", new(-7.925f, 1.9f, 5.6f), +1, alongX: false, 0.9f, 0.6f, 1);

        // Books along the bookshelf's front, a board under each row.
        for (var row = 0; row < 4; row++)
        {
            // Reference height of a row, not its board: the board is centred 0.16 lower and is
            // 0.03 thick, so its top is at y - 0.145, where the books stand.
            var y = 0.3f + (row * 0.45f);
            b.Add(Detail("BookshelfBoard" + row, new(-2.615f, y - 0.16f, 1.2f), new(0.03f, 0.03f, 1.4f), Pale, SurfaceKind.Wood));
            var z = 0.58f;
            for (var i = 0; i < 4; i++)
            {
                // Widths cycle through 0.22, 0.28 and 0.34, shifted by one each row so that
                // neighbouring rows differ. The widest row, row 2, adds up to 1.18 plus three gaps
                // of 0.04 and runs from z = 0.58 to 1.88, just inside the shelf's end at 1.9.
                var width = 0.22f + (((row + i) % 3) * 0.06f);
                var height = 0.22f + (((row * 3) + i) % 4 * 0.02f);
                // Adding half the height and half the width turns the bottom edge and the running
                // z into a centre, so books of different heights share one base line.
                b.Add(Detail($"Books{row}_{i}", new(-2.61f, y - 0.145f + (height / 2f), z + (width / 2f)), new(0.02f, height, width), Books[(row + i) % Books.Length], SurfaceKind.Fabric));
                z += width + 0.04f;
            }
        }

        Picture(b, "LivingPicture", new(-2.075f, 1.65f, 5.6f), -1, alongX: false, 0.5f, 0.65f, 2);
    }

    private static void Kitchen(List<HouseBox> b)
    {
        // The counter along the east wall: worktop, plinth, cupboard doors, wall cupboards above.
        b.Add(Detail("CounterTop", new(7.3f, 0.885f, 5.4f), new(1.12f, 0.04f, 2.66f), new Color(0.34f, 0.32f, 0.3f), SurfaceKind.Tiles));
        b.Add(Detail("CounterPlinth", new(6.79f, 0.05f, 5.4f), new(0.02f, 0.1f, 2.6f), Dark, SurfaceKind.Plain));
        // The counter's front is at x = 6.795; a front of 6.785 puts the backs of the 0.02 thick
        // doors exactly on it. They span y 0.15 to 0.81, between the plinth and the worktop.
        Doors(b, "CounterDoor", alongX: false, 6.785f, -1, 4.1f, 6.7f, 4, 0.48f, 0.66f);
        b.Add(Detail("WallCupboards", new(7.67f, 1.95f, 5.4f), new(0.35f, 0.7f, 2.4f), Pale, SurfaceKind.Wood));
        Doors(b, "WallCupboardDoor", alongX: false, 7.485f, -1, 4.2f, 6.6f, 4, 1.95f, 0.64f);

        // A run of cupboards beside the stove, on the door's side.
        b.Add(new("KitchenCupboards", new(3.3f, 0.45f, 6.63f), new(1.6f, 0.9f, 0.55f), new Color(0.5f, 0.47f, 0.42f), SurfaceKind.Wood));
        b.Add(Detail("KitchenCupboardsTop", new(3.3f, 0.885f, 6.6f), new(1.64f, 0.04f, 0.62f), new Color(0.34f, 0.32f, 0.3f), SurfaceKind.Tiles));
        Doors(b, "KitchenCupboardDoor", alongX: true, 6.345f, -1, 2.5f, 4.1f, 3, 0.48f, 0.66f);

        // The stove: burners, an oven door and its handle.
        for (var i = 0; i < 4; i++)
        {
            // i % 2 picks the column and the integer division i / 2 the row, giving x 4.4 or 4.8
            // and z 6.4 or 6.7. The discs' undersides rest on the stove's top at 0.9.
            b.Add(Detail("StoveBurner" + i, new(4.4f + (i % 2 * 0.4f), 0.91f, 6.4f + (i / 2 * 0.3f)), new(0.2f, 0.02f, 0.2f), Dark, SurfaceKind.Metal));
        }

        b.Add(Detail("StoveOvenDoor", new(4.6f, 0.4f, 6.19f), new(0.7f, 0.46f, 0.02f), new Color(0.08f, 0.08f, 0.09f), SurfaceKind.Glass));
        b.Add(Detail("StoveHandle", new(4.6f, 0.71f, 6.17f), new(0.6f, 0.03f, 0.03f), Handle, SurfaceKind.Metal));

        // The fridge's doors.
        b.Add(Detail("FridgeSeam", new(7.045f, 1.25f, 1.0f), new(0.01f, 0.02f, 0.8f), new Color(0.3f, 0.3f, 0.3f), SurfaceKind.Metal));
        b.Add(Detail("FridgeHandle", new(7.035f, 1.05f, 0.68f), new(0.03f, 0.4f, 0.03f), Handle, SurfaceKind.Metal));

        Table(b, "KitchenTable", new(4.6f, 0f, 1.5f), new(1.4f, 0.76f, 0.9f), HouseLayout.DarkWood);
        // The backs face away from the table: this chair stands at larger z than the table, so its
        // back goes on the +z side, and the other one is mirrored.
        Chair(b, "KitchenChairNorth", new(4.6f, 0f, 2.4f), backSide: +1);
        Chair(b, "KitchenChairSouth", new(4.6f, 0f, 0.6f), backSide: -1);

        // A shelf of jars on the wall by the door.
        b.Add(Detail("KitchenShelf", new(2.19f, 1.5f, 5.6f), new(0.22f, 0.03f, 1.2f), Pale, SurfaceKind.Wood));
        for (var i = 0; i < 4; i++)
        {
            b.Add(Detail("KitchenJar" + i, new(2.19f, 1.6f, 5.15f + (i * 0.3f)), new(0.12f, 0.17f + (i % 2 * 0.05f), 0.12f), Books[(i + 2) % Books.Length], SurfaceKind.Glass));
        }
    }

    private static void Bedroom(List<HouseBox> b)
    {
        b.Add(Detail("BedBase", new(-6.6f, 0.11f, 9.2f), new(2.04f, 0.22f, 2.44f), HouseLayout.DarkWood, SurfaceKind.Wood));
        b.Add(Detail("BedPillow0", new(-7.3f, 0.66f, 8.72f), new(0.42f, 0.12f, 0.72f), Linen, SurfaceKind.Fabric));
        b.Add(Detail("BedPillow1", new(-7.3f, 0.66f, 9.68f), new(0.42f, 0.12f, 0.72f), Linen, SurfaceKind.Fabric));
        // The blanket overhangs the mattress by 0.04 on each long side and starts at x = -7.01,
        // clear of the pillows, which end at -7.09.
        b.Add(Detail("BedBlanket", new(-6.28f, 0.615f, 9.2f), new(1.46f, 0.04f, 2.48f), Blanket, SurfaceKind.Fabric));
        // The hanging end shares the top piece's outer edge at x = -5.55 and reaches up to 0.62,
        // inside its thickness, so no gap shows at the fold.
        b.Add(Detail("BedBlanketFoot", new(-5.57f, 0.44f, 9.2f), new(0.04f, 0.36f, 2.48f), Blanket, SurfaceKind.Fabric));
        b.Add(Detail("BedRug", new(-4.9f, 0.008f, 9.2f), new(1.2f, 0.016f, 2.0f), new Color(0.32f, 0.3f, 0.24f), SurfaceKind.Carpet));
        Picture(b, "BedPicture", new(-7.925f, 2.0f, 9.2f), +1, alongX: false, 0.9f, 0.5f, 3);

        b.Add(Detail("NightstandDrawer", new(-6.9f, 0.42f, 11.89f), new(0.5f, 0.16f, 0.02f), Pale, SurfaceKind.Wood));
        b.Add(Detail("NightstandKnob", new(-6.9f, 0.42f, 11.87f), new(0.04f, 0.04f, 0.03f), Handle, SurfaceKind.Metal));

        // The wardrobe's two doors face the room.
        Doors(b, "WardrobeDoor", alongX: true, 11.79f, -1, -1.03f, -0.17f, 2, 1.08f, 2.0f);
        b.Add(Detail("WardrobeCornice", new(-0.6f, 2.23f, 12.3f), new(0.96f, 0.06f, 1.06f), HouseLayout.DarkWood, SurfaceKind.Wood));

        Chair(b, "BedroomChair", new(-2.6f, 0f, 12.4f), backSide: +1);
        b.Add(Detail("BedroomShelf", new(-1.6f, 1.55f, 12.8f), new(1.0f, 0.03f, 0.22f), Pale, SurfaceKind.Wood));
        for (var i = 0; i < 5; i++)
        {
            b.Add(Detail("BedroomBooks" + i, new(-1.96f + (i * 0.12f), 1.68f, 12.8f), new(0.08f, 0.22f + (i % 3 * 0.03f), 0.18f), Books[i % Books.Length], SurfaceKind.Fabric));
        }

        Picture(b, "BedroomPicture", new(-0.075f, 1.6f, 9.5f), -1, alongX: false, 0.6f, 0.8f, 4);
    }

    private static void Utility(List<HouseBox> b)
    {
        b.Add(Detail("WasherPorthole", new(6.44f, 0.5f, 8.2f), new(0.02f, 0.36f, 0.36f), new Color(0.15f, 0.17f, 0.2f), SurfaceKind.Glass));
        b.Add(Detail("WasherPanel", new(6.44f, 0.82f, 8.2f), new(0.02f, 0.1f, 0.6f), new Color(0.4f, 0.4f, 0.42f), SurfaceKind.Metal));

        // Boxes and tins along the metal shelves.
        for (var row = 0; row < 3; row++)
        {
            // Height of the board's middle; the items stand 0.015 above it, on the board's top.
            var y = 0.5f + (row * 0.55f);
            b.Add(Detail("ShelvesBoard" + row, new(3.5f, y, 12.28f), new(2.0f, 0.03f, 0.04f), new Color(0.35f, 0.36f, 0.38f), SurfaceKind.Metal));
            for (var i = 0; i < 3; i++)
            {
                // Heights cycle through 0.2, 0.27 and 0.34. The tallest on the top row ends at 1.6
                // + 0.015 + 0.34 = 1.955, under the shelves' top at 2.0.
                var height = 0.2f + (((row + i) % 3) * 0.07f);
                // Each row is shifted by 0.05 so the items do not line up; the last one on the top
                // row ends at x = 4.39, inside the shelves' edge at 4.5.
                b.Add(Detail($"ShelvesItem{row}_{i}", new(2.85f + (i * 0.62f) + (row * 0.05f), y + 0.015f + (height / 2f), 12.28f), new(0.4f, height, 0.02f), Canvases[(row + i) % Canvases.Length], SurfaceKind.Fabric));
            }
        }

        // The boiler's pipes run up into the ceiling; a gauge on its front.
        b.Add(Detail("BoilerPipe0", new(0.32f, 2.45f, 12.6f), new(0.05f, 1.1f, 0.05f), new Color(0.45f, 0.33f, 0.2f), SurfaceKind.Metal));
        // Both pipes span y 1.9 to 3.0, from the boiler's top to the ceiling's underside.
        b.Add(Detail("BoilerPipe1", new(0.68f, 2.45f, 12.6f), new(0.05f, 1.1f, 0.05f), new Color(0.45f, 0.33f, 0.2f), SurfaceKind.Metal));
        b.Add(Detail("BoilerGauge", new(0.5f, 1.5f, 12.19f), new(0.14f, 0.14f, 0.02f), Linen, SurfaceKind.Glass));
        b.Add(Detail("BoilerDoor", new(0.5f, 1.0f, 12.19f), new(0.5f, 0.5f, 0.01f), new Color(0.38f, 0.36f, 0.33f), SurfaceKind.Metal));
    }

    /// <summary>
    /// Passing Solid as false leaves the box drawn but without a collider. Pieces that must block,
    /// such as KitchenCupboards and the table and chair blockers, call the constructor directly.
    /// </summary>
    private static HouseBox Detail(string name, Vector3 centre, Vector3 size, Color color, SurfaceKind surface) =>
        new(name, centre, size, color, surface, Solid: false);

    /// <summary>A table on four legs, blocked as one box; <paramref name="foot"/> is its middle on the floor.</summary>
    private static void Table(List<HouseBox> b, string name, Vector3 foot, Vector3 size, Color color)
    {
        // Solid but undrawn: it fills the whole piece from the floor to the top, so nothing can
        // catch on a leg or slip in under the table.
        b.Add(new(name, foot + new Vector3(0f, size.Y / 2f, 0f), size, color, SurfaceKind.Wood, Drawn: false));
        b.Add(Detail(name + "Top", foot + new Vector3(0f, size.Y - 0.025f, 0f), new(size.X, 0.05f, size.Z), color, SurfaceKind.Wood));
        // A leg is 0.05 wide, so a centre 0.06 in from the edge leaves its outer face 0.035 inside
        // the top. The 1.2 by 0.6 coffee table gets legs at x ±0.54 and z ±0.24.
        var legX = (size.X / 2f) - 0.06f;
        var legZ = (size.Z / 2f) - 0.06f;
        for (var i = 0; i < 4; i++)
        {
            // The parity of i picks the x side and its half the z side, which covers the four
            // corners. The legs stop 0.05 short of the full height, at the underside of the top.
            var at = new Vector3(i % 2 == 0 ? -legX : legX, (size.Y - 0.05f) / 2f, i < 2 ? -legZ : legZ);
            b.Add(Detail(name + "Leg" + i, foot + at, new(0.05f, size.Y - 0.05f, 0.05f), color, SurfaceKind.Wood));
        }
    }

    /// <summary>A chair facing along z, its back on <paramref name="backSide"/> (+1: the back at larger z).</summary>
    private static void Chair(List<HouseBox> b, string name, Vector3 foot, int backSide)
    {
        var wood = new Color(0.34f, 0.23f, 0.15f);
        b.Add(new(name, foot + new Vector3(0f, 0.45f, 0f), new(0.46f, 0.9f, 0.46f), wood, SurfaceKind.Wood, Drawn: false));
        b.Add(Detail(name + "Seat", foot + new Vector3(0f, 0.44f, 0f), new(0.44f, 0.04f, 0.44f), wood, SurfaceKind.Wood));
        // At 0.2 from the middle and 0.04 thick, the back ends flush with the seat's edge at 0.22.
        b.Add(Detail(name + "Back", foot + new Vector3(0f, 0.7f, backSide * 0.2f), new(0.44f, 0.46f, 0.04f), wood, SurfaceKind.Wood));
        for (var i = 0; i < 4; i++)
        {
            var at = new Vector3(i % 2 == 0 ? -0.19f : 0.19f, 0.21f, i < 2 ? -0.19f : 0.19f);
            b.Add(Detail(name + "Leg" + i, foot + at, new(0.04f, 0.42f, 0.04f), wood, SurfaceKind.Wood));
        }
    }

    /// <summary>A row of <paramref name="count"/> cupboard doors with handles on a front at <paramref name="front"/>, facing <paramref name="facing"/>.</summary>
    private static void Doors(List<HouseBox> b, string name, bool alongX, float front, int facing, float from, float to, int count, float y, float height)
    {
        // Doors share the run equally; the counter's 4.1 to 6.7 split in four gives 0.65 each. A
        // count of zero adds nothing, as the loop does not run.
        var width = (to - from) / count;
        for (var i = 0; i < count; i++)
        {
            var mid = from + ((i + 0.5f) * width);
            // Even doors carry the handle near their far edge and odd ones near their near edge,
            // so they open as pairs. On the counter, doors 0 and 1 have handles at 4.67 and 4.83;
            // with an odd count the last door has no partner.
            var handleAt = mid + ((i % 2 == 0 ? 1 : -1) * ((width / 2f) - 0.08f));
            var handleY = y + (height * 0.3f);
            // Drawn 0.02 narrower than its share, which leaves a visible gap between neighbours.
            b.Add(Detail(name + i, Place(alongX, front, mid, y), Size(alongX, width - 0.02f, height, 0.02f), Pale, SurfaceKind.Wood));
            // The handle's centre is 0.02 out from the door's and it is 0.025 deep, so its back is
            // sunk slightly into the door and it does not float.
            b.Add(Detail(name + "Handle" + i, Place(alongX, front + (facing * 0.02f), handleAt, handleY), Size(alongX, 0.025f, 0.12f, 0.025f), Handle, SurfaceKind.Metal));
        }
    }

    /// <summary>A framed picture hung on a wall face at <paramref name="face"/> (the wall's surface), facing <paramref name="facing"/>.</summary>
    private static void Picture(List<HouseBox> b, string name, Vector3 face, int facing, bool alongX, float width, float height, int canvas)
    {
        // Unit vector out of the wall. A wrong sign in facing would push the picture into the wall
        // instead of into the room.
        var normal = alongX ? new Vector3(0f, 0f, facing) : new Vector3(facing, 0f, 0f);
        b.Add(Detail(name + "Frame", face + (normal * 0.015f), Size(alongX, width, height, 0.03f), PictureFrame, SurfaceKind.Wood));
        // The frame fills 0 to 0.03 from the wall and the canvas 0.027 to 0.037, so the canvas
        // shows in front; being 0.1 smaller each way, it leaves a 0.05 border of frame.
        b.Add(Detail(name + "Canvas", face + (normal * 0.032f), Size(alongX, width - 0.1f, height - 0.1f, 0.01f), Canvases[canvas % Canvases.Length], SurfaceKind.Fabric));
    }

    /// <summary>
    /// Maps wall-relative coordinates to the world: across is the fixed coordinate of the front,
    /// along the one that runs beside it.
    /// </summary>
    private static Vector3 Place(bool alongX, float across, float along, float y) => alongX ? new(along, y, across) : new(across, y, along);

    /// <summary>
    /// Must be given the same alongX as Place, or the box turns edge-on. A counter door, 0.63
    /// along, 0.66 high and 0.02 deep with alongX false, becomes (0.02, 0.66, 0.63).
    /// </summary>
    private static Vector3 Size(bool alongX, float along, float height, float depth) => alongX ? new(along, height, depth) : new(depth, height, along);
}
