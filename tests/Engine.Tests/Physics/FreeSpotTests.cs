using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Physics;

namespace HouseEscape.Engine.Tests.Physics;

public class FreeSpotTests
{
    // Half a metre round, standing a hair above its foot so the floor it stands on is no obstacle.
    private static readonly UprightBody Body = new(0.5f, 0.02f, 2f);

    /// <summary>A floor at y = 0 and a 2 x 1 x 2 crate centred at (0, 0.5, 5): its faces at x = ±1, z = 4 and 6.</summary>
    private static Hosting.HeadlessHost Room(Action<Objects.Scene>? more = null) => PhysicsScene.Build(s =>
    {
        s.AddBox("floor", new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f));
        s.AddBox("crate", new Vector3(0f, 0.5f, 5f), new Vector3(2f, 1f, 2f));
        more?.Invoke(s);
    });

    [Theory]
    [InlineData(0f, 0f, 0f, true)]      // open floor
    [InlineData(0f, 0f, 3.5f, true)]    // touching the crate's face
    [InlineData(0f, 0f, 3.6f, false)]   // a hand's breadth into it
    [InlineData(0f, 0f, 5f, false)]     // axis inside it
    [InlineData(1.4f, 0f, 3.6f, true)]  // past the corner, on the diagonal
    [InlineData(1.3f, 0f, 3.7f, false)] // cutting the corner
    [InlineData(0f, 1.0f, 5f, true)]    // standing on top of it
    [InlineData(0f, -2.2f, 5f, true)]   // wholly under the floor and the crate
    public void ABodyIsFreeUnlessItCutsIntoASolidBox(float x, float y, float z, bool free)
    {
        using var host = Room();

        Assert.Equal(free, host.World.Physics.IsFree(new Vector3(x, y, z), Body));
    }

    [Fact]
    public void TriggersMovingBodiesAndTheIgnoredObjectAreNoObstacle()
    {
        Objects.SceneObject self = null!;
        using var host = Room(s =>
        {
            s.AddBox("volume", new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            s.AddBox("player", new Vector3(-5f, 1f, 0f), new Vector3(0.5f, 1.7f, 0.5f)).ReportsTriggers = true;
            self = s.AddBox("self", new Vector3(0f, 1f, -5f), Vector3.One).SceneObject;
            s.AddBox("hand", new Vector3(0f, 1f, -5.3f), Vector3.One).SceneObject.SetParent(self);
        });
        var physics = host.World.Physics;

        Assert.True(physics.IsFree(new Vector3(5f, 0f, 0f), Body));
        Assert.True(physics.IsFree(new Vector3(-5f, 0f, 0f), Body));
        Assert.False(physics.IsFree(new Vector3(0f, 0f, -5f), Body));
        Assert.True(physics.IsFree(new Vector3(0f, 0f, -5f), Body, ignore: self));
    }

    [Theory]
    [InlineData(0.2f, 4.3f, 0.2f, 3.5f)]  // near the south face: out through it
    [InlineData(0.8f, 5.1f, 1.5f, 5.1f)]  // near the east face
    [InlineData(-0.3f, 5.9f, -0.3f, 6.5f)] // near the north face
    public void APointInsideIsPushedOutThroughTheNearestSide(float x, float z, float expectedX, float expectedZ)
    {
        using var host = Room();

        Assert.True(host.World.Physics.TryFindFreeSpot(new Vector3(x, 0f, z), Body, 1f, out var spot));

        Assert.Equal(expectedX, spot.X, 2);
        Assert.Equal(expectedZ, spot.Z, 2);
        Assert.Equal(0f, spot.Y);
    }

    [Fact]
    public void WhereThePushMeetsAnotherBoxTheRingsFindTheNearestRoom()
    {
        // A thick wall hard against the crate's east face: the way out east is 2.6 m off.
        using var host = Room(s => s.AddBox("wall", new Vector3(2f, 1.5f, 5f), new Vector3(2f, 3f, 10f)));
        var physics = host.World.Physics;
        var start = new Vector3(0.9f, 0f, 5.2f);

        // The nearest way out is 1.3 m off: out of reach at 1 m, found at 3.
        Assert.False(physics.TryFindFreeSpot(start, Body, 1f, out _));
        Assert.True(physics.TryFindFreeSpot(start, Body, 3f, out var spot));

        Assert.True(physics.IsFree(spot, Body));
        // Out past the north face (1.3 m away) rather than round the far side.
        Assert.InRange(Vector3.Distance(start, spot), 1.2f, 1.45f);
        Assert.True(spot.X < 0.6f && spot.Z > 6.4f, $"ended at {spot}");
    }

    [Fact]
    public void AnAreaBringsThePointInAndKeepsTheSpotInside()
    {
        // The room's area stops at x = 0.6: out through the east face would leave it.
        using var host = Room();
        var area = Bounds.FromMinMax(new Vector3(-3f, 0f, 0f), new Vector3(0.6f, 0.5f, 10f));
        var physics = host.World.Physics;

        Assert.True(physics.TryFindFreeSpot(new Vector3(0.8f, 0f, 5.1f), Body, 3f, out var spot, area));
        Assert.True(physics.IsFree(spot, Body));
        Assert.True(spot.X <= 0.6f);

        // Far outside, it is brought in first: to the area's edge, height held to it too.
        Assert.True(physics.TryFindFreeSpot(new Vector3(-9f, 4f, 1f), Body, 3f, out spot, area));
        Assert.Equal(new Vector3(-3f, 0.5f, 1f), spot);
    }

    [Fact]
    public void NothingFreeWithinReachIsAFailureThatLeavesThePoint()
    {
        // Pushed out through a side it would be free, but that is 9.5 m off.
        using var host = PhysicsScene.Build(s => s.AddBox("rock", new Vector3(0f, 1f, 0f), new Vector3(20f, 2f, 20f)));
        var physics = host.World.Physics;
        var start = new Vector3(1f, 0f, 1f);

        Assert.False(physics.TryFindFreeSpot(start, Body, 2f, out var spot));
        Assert.Equal(start, spot);
        Assert.False(physics.TryFindFreeSpot(new Vector3(float.NaN, 0f, 0f), Body, 2f, out _));
        Assert.False(physics.IsFree(Vector3.Zero, new UprightBody(0f, 0f, 2f)));
    }
}
