/*
 * Builds the demo room in a headless host and checks, by object names and positions, that its
 * walls are pieces with colliders around the openings and that the door leaf meets the wall above
 * it.
 */
using HouseEscape.Desktop.Demo;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Physics;

namespace HouseEscape.Desktop.Tests;

public class DemoRoomTests
{
    [Fact]
    public void TheDemoRoomIsBuiltLikeTheHouse()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register(0, DemoRoom.SceneName, DemoRoom.Build);
        host.World.Scenes.LoadNow(0);
        var scene = host.World.Scenes.ActiveScene!;

        // Solid walls cut round their openings, as the level's are.
        var back = scene.Find("Room")!.Children.Where(c => c.Name.StartsWith("WallBack_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(back);
        Assert.All(back, w => Assert.NotNull(w.GetComponent<BoxCollider>()));
        Assert.Contains(scene.Find("Room")!.Children, c => c.Name.StartsWith("WallFront_Glass", StringComparison.Ordinal));

        // The door leaf fills its opening up to the wall above it.
        var leaf = scene.Find("DoorHinge")!.FindChild("Door")!.Transform;
        var leafTop = leaf.LocalPosition.Y + (leaf.LocalScale.Y / 2f);
        // Single demands exactly one back wall piece within 0.01 of X = 0, so none, or a second
        // one, throws here.
        var lintel = back.Single(w => MathF.Abs(w.Transform.Position.X) < 0.01f).Transform;
        Assert.Equal(leafTop, lintel.Position.Y - (lintel.LocalScale.Y / 2f), 3);
    }
}
