/*
 * Checks the house layout as plain data, without building a scene: the boxes of HouseLayout are
 * compared with waypoints, stands, wall openings, lamps and rooms. Positions are measured on the
 * ground plane in X and Z, with Y as height, and a box is given by its centre and full size, so
 * its edges lie half a size away. Parts that belong together are found by name, such as a lamp and
 * its "Rose" or a table and its "Leg" boxes, so renaming a piece can break these tests.
 */
using System.Numerics;
using HouseEscape.Game.Scenes.Level;
using static HouseEscape.Game.Scenes.Level.LevelLandmarks;

namespace HouseEscape.Game.Tests.Scenes;

public sealed class HouseFurnishingTests
{
    // The player's half-width, and a hand's breadth more so a bot or a player is not brushed aside.
    private const float Clearance = 0.3f + 0.1f;

    private static IEnumerable<HouseBox> AllBoxes => HouseLayout.Shell.Concat(HouseLayout.Furniture);

    [Fact]
    public void EveryPieceHasItsOwnNameAndStandsInTheGarden()
    {
        // The scene is searched by name: a second piece of the same name would hide the first.
        var names = AllBoxes.Select(b => b.Name).ToList();
        // Keeps the names that occur more than once, so a failure lists the duplicates themselves.
        Assert.Empty(names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key));

        foreach (var b in HouseLayout.Furniture)
        {
            Assert.True(b.Size.X > 0f && b.Size.Y > 0f && b.Size.Z > 0f, b.Name);
            Assert.True(PlayArea.Contains(b.Center), $"{b.Name} at {b.Center}");
        }
    }

    [Fact]
    public void SolidFurnitureKeepsClearOfEveryWaypointAndStand()
    {
        var spots = Waypoints.Select(w => (w.Key, w.Value))
            .Append(("TorchStand", TorchStand.Stand)).Append(("KeyStand", KeyStand.Stand))
            .Append(("BreakerStand", BreakerStand.Stand)).Append(("RadioStand", RadioStand.Stand))
            .Append(("MainDoorStand", MainDoorStand.Stand)).ToList();

        foreach (var b in HouseLayout.Furniture.Where(b => b.Solid))
        {
            foreach (var (name, at) in spots)
            {
                // Distance from the spot to the nearest edge of the box on each axis, or 0 where
                // the spot lies within its extent. For a box 2 wide centred at X 0, a spot at X
                // 1.5 gives 1.5 - 1 = 0.5, which passes; at X 1.3 the gap is 0.3, which fails
                // unless Z adds enough. Height is ignored.
                var dx = MathF.Max(0f, MathF.Abs(at.X - b.Center.X) - (b.Size.X / 2f));
                var dz = MathF.Max(0f, MathF.Abs(at.Z - b.Center.Z) - (b.Size.Z / 2f));
                Assert.True(MathF.Sqrt((dx * dx) + (dz * dz)) >= Clearance, $"{b.Name} crowds {name}");
            }
        }
    }

    [Fact]
    public void DoorwaysStayOpenAndEveryOpeningIsFramed()
    {
        foreach (var wall in HouseLayout.Walls)
        {
            foreach (var o in wall.Openings)
            {
                // Nothing of the house stands in a doorway's passage (its width, across the wall's depth).
                if (!o.IsWindow)
                {
                    // Boxes whose top is at floor level are skipped, since they can be walked
                    // over.
                    foreach (var b in AllBoxes.Where(b => b.Center.Y + (b.Size.Y / 2f) > 0.001f))
                    {
                        // Swaps X and Z for walls that run along Z, so the test below can be
                        // written once, in terms of along and across the wall.
                        var (along, across, halfAlong, halfAcross) = wall.AlongX
                            ? (b.Center.X, b.Center.Z, b.Size.X / 2f, b.Size.Z / 2f)
                            : (b.Center.Z, b.Center.X, b.Size.Z / 2f, b.Size.X / 2f);
                        // A box blocks the passage only if it overlaps the opening's width,
                        // reaches within 0.2 of the wall line and starts below door height. The
                        // 0.001 margins let pieces touch: for an opening from 1 to 2, a box that
                        // ends exactly at 1 is allowed, and so is one whose underside is at door
                        // height.
                        var inPassage = along + halfAlong > o.Start + 0.001f && along - halfAlong < o.End - 0.001f
                            && MathF.Abs(across - wall.At) < halfAcross + 0.2f
                            && b.Center.Y - (b.Size.Y / 2f) < HouseBuilder.DoorHeight - 0.001f;
                        Assert.False(inPassage, $"{b.Name} stands in {wall.Name}'s doorway at {o.Start}..{o.End}");
                    }
                }

                // A frame head just above the opening, on each trimmed side.
                var heads = HouseLayout.Furniture.Where(b => b.Name.StartsWith(wall.Name + "_Frame", StringComparison.Ordinal) && b.Name.EndsWith("Head", StringComparison.Ordinal)
                    && MathF.Abs(b.Center.Y - o.Top) < 0.1f && MathF.Abs((wall.AlongX ? b.Center.X : b.Center.Z) - ((o.Start + o.End) / 2f)) < 0.01f).ToList();
                Assert.True(heads.Count >= 1, $"{wall.Name}'s opening at {o.Start} has no frame");
            }
        }
    }

    [Fact]
    public void EveryLampHangsUnderAFixtureOnTheCeiling()
    {
        foreach (var lamp in HouseLayout.Lamps)
        {
            // Assert.Single fails on no match as well as on several, so each lamp must have
            // exactly one rose.
            var rose = Assert.Single(HouseLayout.Furniture, b => b.Name == lamp.Name + "Rose");
            Assert.Equal(lamp.Position.X, rose.Center.X);
            Assert.Equal(lamp.Position.Z, rose.Center.Z);
            // The top of the rose must meet the ceiling, compared to three decimals because the
            // sum is in floating point.
            Assert.Equal(HouseBuilder.WallHeight, rose.Center.Y + (rose.Size.Y / 2f), 3);
        }
    }

    [Theory]
    [InlineData("Living", "Sofa", "CoffeeTable", "Bookshelf", "Fireplace")]
    [InlineData("Kitchen", "Counter", "KitchenTable", "KitchenChairNorth", "WallCupboards")]
    [InlineData("Bedroom", "Bed", "Wardrobe", "BedPillow0", "BedroomChair")]
    [InlineData("Utility", "Washer", "Shelves", "Boiler", "ShelvesItem0_0")]
    [InlineData("Hall", "HallConsole", "HallRug", "HallPicture" + "Frame", "HallCoatRail")]
    public void EachRoomIsFurnishedForWhatItIs(string room, params string[] pieces)
    {
        foreach (var name in pieces)
        {
            var piece = Assert.Single(HouseLayout.Furniture, b => b.Name == name);
            // The room is worked out from the centre of the piece, so a piece moved through a wall
            // fails even if its name still fits.
            Assert.Equal(room, RoomAt(piece.Center));
        }
    }

    [Theory]
    [InlineData("CoffeeTable")]
    [InlineData("KitchenTable")]
    [InlineData("KitchenChairSouth")]
    public void ATableOrChairIsDrawnOnLegsAndBlockedWhole(string name)
    {
        var blocker = Assert.Single(HouseLayout.Furniture, b => b.Name == name);
        // One invisible solid box covers the whole piece and does the blocking, while the visible
        // legs are not solid, so nobody can get caught between them.
        Assert.True(blocker.Solid);
        Assert.False(blocker.Drawn);
        Assert.Equal(0f, blocker.Center.Y - (blocker.Size.Y / 2f), 3);

        var legs = HouseLayout.Furniture.Where(b => b.Name.StartsWith(name + "Leg", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, legs.Count);
        Assert.All(legs, l => Assert.True(l.Drawn && !l.Solid));
    }
}
