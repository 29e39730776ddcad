using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Rendering;
using HouseEscape.Game.Atmosphere;
using HouseEscape.Game.Scenes;

namespace HouseEscape.Game.Tests.Atmosphere;

/// <summary>The ghost in the real level: where its jumps land among the walls and props, and how it looks up close.</summary>
public sealed class GhostInTheHouseTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host;
    private readonly Scene level;
    private readonly Ghost ghost;
    private readonly SceneObject player;
    private readonly List<BoxCollider> solids = new();

    public GhostInTheHouseTests()
    {
        host = new HeadlessHost(folder);
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.LevelScene);
        host.RunFrames(5);
        level = host.World.Scenes.ActiveScene!;
        ghost = level.Find("Ghost")!.GetComponent<Ghost>()!;
        ghost.changePositionInterval = 1e6f;
        player = level.Find("Player")!;
        foreach (var root in level.RootObjects)
        {
            var found = new List<BoxCollider>();
            root.GetComponentsInChildren(found);
            solids.AddRange(found.Where(c => !c.IsTrigger && !c.ReportsTriggers));
        }
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    private Vector3 GhostAt => ghost.Transform.Position;

    private Bounds House => level.Find("HouseShell")!.GetComponent<MeshRenderer>()!.WorldBounds;

    /// <summary>
    /// A vertex of the figure as drawn where the ghost stands now (shroud, face, veil, hands) that
    /// lies inside a solid box: what a player would see stuck in the wall. Null when none does.
    /// </summary>
    private string? Clipping()
    {
        var renderers = new List<MeshRenderer>();
        ghost.SceneObject.GetComponentsInChildren(renderers);
        var figure = renderers.Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
        var near = solids.Where(c => c.WorldBounds.Intersects(figure)).ToList();
        foreach (var r in renderers)
        {
            var toWorld = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh!.Positions)
            {
                var p = Vector3.Transform(v, toWorld);
                foreach (var c in near)
                {
                    var box = c.WorldBox;
                    var local = Vector3.Abs(box.ToLocal(p));
                    if (local.X < box.HalfExtents.X - 0.005f && local.Y < box.HalfExtents.Y - 0.005f && local.Z < box.HalfExtents.Z - 0.005f)
                    {
                        return $"{r.SceneObject.Name} in {c.SceneObject.Name} at {p}";
                    }
                }
            }
        }

        return null;
    }

    private void AssertLandsClearInside(Vector3 point, float nearWithin)
    {
        var at = GhostAt;
        Assert.Null(Clipping());
        var house = House;
        Assert.InRange(at.X, house.Min.X, house.Max.X);
        Assert.InRange(at.Z, house.Min.Z, house.Max.Z);
        Assert.Equal(point.Y, at.Y, 4);
        Assert.True(new Vector2(at.X - point.X, at.Z - point.Z).Length() <= nearWithin, $"landed at {at}, far from {point}");
    }

    [Theory]
    [InlineData("Counter", 7.32f, 0.2f, 5.4f)]
    [InlineData("Counter", 7.7f, 0.4f, 6.6f)]       // its corner, against the east wall
    [InlineData("HallConsole", -1.6f, 0.2f, 5.2f)]
    [InlineData("HallConsole", -1.4f, 0f, 4.8f)]
    [InlineData("MiddleWall", 4f, 0.3f, 7f)]
    [InlineData("KitchenWall", 2f, 0.1f, 1.5f)]
    [InlineData("EastWall", 7.7f, 0.2f, 10f)]
    [InlineData("Fridge", 7.45f, 0f, 1f)]
    [InlineData("Wardrobe", -0.6f, 0.5f, 12.3f)]
    [InlineData("Doorway", 1.3f, 0.5f, 7f)]         // under the lintel, by a shut door
    public void AJumpIntoAWallOrPropLandsOnTheNearestFreeSpotInsideTheHouse(string what, float x, float y, float z)
    {
        var point = new Vector3(x, y, z);
        player.Transform.Position = point - new Vector3(0f, 0f, ghost.spawnDistance);
        player.Transform.Rotation = Quaternion.Identity;
        ghost.followSpeed = 0f;
        ghost.Transform.Position = point;
        Assert.True(Clipping() is not null, $"{what}: the point should be in it");

        ghost.SpawnInFrontOfPlayer();
        Assert.Null(Clipping());

        // Turned to face the player on the next frame, its hands stay clear too.
        host.RunFrame();

        // Nearest: out of the thing it was in, not off to another room's far side.
        AssertLandsClearInside(point, nearWithin: 2f);
    }

    [Fact]
    public void RandomJumpsAllLandClearInsideTheHouse()
    {
        for (var i = 0; i < 150; i++)
        {
            ghost.SpawnAtRandomPoint();

            var at = GhostAt;
            Assert.True(Clipping() is null, $"jump {i}: {Clipping()}");
            Assert.InRange(at.X, House.Min.X, House.Max.X);
            Assert.InRange(at.Z, House.Min.Z, House.Max.Z);
            Assert.InRange(at.Y, House.Min.Y, House.Max.Y);
        }
    }

    [Theory]
    [InlineData(5f, 4.5f, 5.2f, 5.5f)]   // backing off: its target lies beyond the kitchen's north wall
    [InlineData(0f, 3.5f, -5f, 9f)]      // closing in from the bedroom: the wall stands in its way, hands first
    public void GlidingIntoAWallItStaysClearOnItsOwnSide(float px, float pz, float gx, float gz)
    {
        // The middle wall runs along z = 7.
        player.Transform.Position = new Vector3(px, 0f, pz);
        ghost.Transform.Position = new Vector3(gx, 0.2f, gz);
        var side = MathF.Sign(gz - 7f);

        for (var frame = 0; frame < 180; frame++)
        {
            host.RunFrame();
            Assert.True(Clipping() is null, $"frame {frame}: {Clipping()}");
            Assert.Equal(side, MathF.Sign(GhostAt.Z - 7f));
        }

        // Held off by the wall: it never reached its five metres.
        Assert.InRange(MathF.Abs(GhostAt.Z - 7f), 0.075f + GhostFigure.Body.Radius - 0.01f, 0.075f + GhostFigure.Body.Radius + 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f)]     // the camera inside the figure
    [InlineData(0.6f, 0f)]   // among its hands
    [InlineData(1.1f, 0.05f)]
    [InlineData(2.5f, 1f)]
    public void UpCloseTheGhostFadesAndFromInsideItIsNotDrawn(float distance, float minAlpha)
    {
        // The hall, the player facing the ghost, the ghost held where it stands.
        var eye = level.Find("PlayerCamera")!.GetComponent<Camera>()!;
        ghost.followSpeed = 0f;
        player.Transform.Position = new Vector3(0f, 0f, 3f);
        ghost.Transform.Position = new Vector3(0f, 0.2f, 3f + distance);
        host.RunFrame();

        var renderers = new List<MeshRenderer>();
        ghost.SceneObject.GetComponentsInChildren(renderers);
        Assert.Equal(3, renderers.Count);
        var across = new Vector2(eye.Position.X - GhostAt.X, eye.Position.Z - GhostAt.Z).Length();
        if (across <= GhostFigure.Reach + 0.1f)
        {
            // Close enough for the near plane to cut into it: nothing of it is drawn.
            Assert.All(renderers, r => Assert.Equal(0f, r.Color.A));
        }
        else if (across < 1.5f)
        {
            Assert.All(renderers, r => Assert.InRange(r.Color.A, 0.001f, 0.999f));
        }

        var shroud = renderers.Single(r => r.SceneObject.Name == "Shroud");
        Assert.InRange(shroud.Color.A, minAlpha, 1f);
        if (distance >= 1.5f)
        {
            Assert.Equal(1f, shroud.Color.A);
            Assert.Equal(0.13f, renderers.Single(r => r.SceneObject.Name == "Veil").Color.A, 4);
        }
    }
}
