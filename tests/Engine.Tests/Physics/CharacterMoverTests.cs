/*
 * Checks how CharacterMover travels through box scenery: it stops at walls, slides along them,
 * settles in corners and passes through triggers. Build sets up the floor and player and then lets
 * the test add its own obstacles. Tests either call Move directly, which changes the position at
 * once, or use Walk, which also runs a frame after each step so that trigger events can fire.
 * Expected positions come from the wall's face less the mover's radius.
 */
using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;

namespace HouseEscape.Engine.Tests.Physics;

public class CharacterMoverTests
{
    private const float Radius = 0.3f;

    /// <summary>A player (mover plus its own reporting collider) at the origin, on a floor, with <paramref name="build"/>'s scenery.</summary>
    private static (HeadlessHost Host, CharacterMover Mover) Build(Action<Scene> build)
    {
        // Filled in by the build callback, which has to run before PhysicsScene.Build returns for
        // the tuple to hold a real mover.
        CharacterMover mover = null!;
        var host = PhysicsScene.Build(s =>
        {
            // One unit thick and centred at -0.5, so its top is at y = 0, where the player stands.
            s.AddBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var player = s.CreateObject("player");
            mover = player.AddComponent<CharacterMover>();
            mover.Radius = Radius;
            mover.Height = 1.8f;
            var body = player.AddComponent<BoxCollider>();
            // Half the height of 1.8, which puts the bottom of the box at the object's origin.
            body.Center = new Vector3(0, 0.9f, 0);
            body.Size = new Vector3(0.6f, 1.8f, 0.6f);
            body.ReportsTriggers = true;
            build(s);
        });
        return (host, mover);
    }

    private static void Walk(HeadlessHost host, CharacterMover mover, Vector3 velocity, float seconds, float frame)
    {
        // Rounded rather than cut off, because a float quotient such as 2 / (1/60) may land just
        // below 120 and lose a step.
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            mover.Move(velocity * frame);
            host.RunFrame();
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void StopsAtAThinWallWithoutTunnelling(float frame)
    {
        var (host, mover) = Build(s => s.AddWall("wall", nearFaceZ: 2f));
        using var _ = host;

        var maxZ = float.NegativeInfinity;
        // At 0.1 s a step is 0.6 long, six times the wall's thickness, so testing just the end
        // position of a step could jump the wall.
        for (var i = 0; i < (int)MathF.Round(2f / frame); i++)
        {
            mover.Move(new Vector3(0, 0, 6f * frame));
            // The furthest point is tracked because a mover that went through and was pushed back
            // would still end in the right place.
            maxZ = MathF.Max(maxZ, mover.Transform.Position.Z);
        }

        Assert.Equal(2f - Radius, mover.Transform.Position.Z, 2);
        Assert.True(maxZ < 2f, $"went as far as z = {maxZ}");
        Assert.Equal(0f, mover.Transform.Position.Y, 4);
    }

    [Fact]
    public void SlidesAlongAWallWhenMovingDiagonally()
    {
        // Centred at 1.05 and 0.1 thick, so the near face is at z = 1.
        var (host, mover) = Build(s => s.AddBox("long wall", new Vector3(0, 1.5f, 1.05f), new Vector3(40, 3, 0.1f)));
        using var _ = host;
        var diagonal = Vector3.Normalize(new Vector3(1, 0, 1)) * 3f;

        Walk(host, mover, diagonal, 2f, HeadlessHost.DefaultStep);

        var p = mover.Transform.Position;
        Assert.Equal(1f - Radius, p.Z, 2);
        Assert.Equal(2f * diagonal.X, p.X, 1); // the part along the wall is kept in full
    }

    [Fact]
    public void SlidesAlongATurnedWall()
    {
        // A wall at 45 degrees across the path deflects a straight walk sideways.
        var (host, mover) = Build(s => s.AddBox("slant", new Vector3(0, 1.5f, 2f), new Vector3(6, 3, 0.1f), euler: new Vector3(0, 45, 0)));
        using var _ = host;

        Walk(host, mover, new Vector3(0, 0, 3f), 2f, HeadlessHost.DefaultStep);

        var p = mover.Transform.Position;
        // The wall's normal is (1, 0, 1) normalised, so the part of a +Z walk that runs along the
        // wall points to -X and +Z.
        Assert.True(p.X < -0.5f, $"x = {p.X}");

        // The capsule's axis stays on its own side of the wall plane, a radius away.
        var wallNormal = Vector3.Normalize(new Vector3(1, 0, 1));
        var offWall = Vector3.Dot(new Vector3(p.X, 0, p.Z - 2f), wallNormal);
        // The plane runs through the middle of the wall, so half its thickness, 0.05, is added to
        // the radius. The sign is negative on the side the walk came from.
        Assert.Equal(-(Radius + 0.05f), offWall, 2);
    }

    [Fact]
    public void ComesToRestInAnInsideCorner()
    {
        var (host, mover) = Build(s =>
        {
            s.AddWall("front", nearFaceZ: 1f);
            s.AddBox("side", new Vector3(1.05f, 1.5f, 0), new Vector3(0.1f, 3, 4));
        });
        using var _ = host;

        // Steps are 0.4 on both axes. Sliding off one wall leads into the other, so the motion
        // must end at (0.7, 0.7) without leaking through either.
        Walk(host, mover, new Vector3(4, 0, 4), 1f, 0.1f);

        var p = mover.Transform.Position;
        Assert.Equal(1f - Radius, p.X, 2);
        Assert.Equal(1f - Radius, p.Z, 2);
    }

    [Fact]
    public void WalksThroughTriggersAndSetsThemOff()
    {
        TriggerRecorder recorder = null!;
        var (host, mover) = Build(s =>
        {
            var trigger = s.AddBox("trigger", new Vector3(0, 1, 2), new Vector3(4, 2, 0.5f), trigger: true);
            recorder = trigger.SceneObject.AddComponent<TriggerRecorder>();
        });
        using var _ = host;

        Walk(host, mover, new Vector3(0, 0, 3f), 2f, HeadlessHost.DefaultStep);

        // 3 units a second for 2 seconds: the full 6, so the trigger took nothing from the motion.
        Assert.Equal(6f, mover.Transform.Position.Z, 2);
        Assert.Single(recorder.Entries);
        Assert.Same(mover.GetComponent<BoxCollider>(), recorder.Entries[0]);
    }

    [Fact]
    public void KeepsItsHeightAndReportsTheMotionMade()
    {
        var (host, mover) = Build(s => s.AddWall("wall", nearFaceZ: 1f));
        using var _ = host;

        var made = mover.Move(new Vector3(0, 5f, 0.5f));
        // The upward 5 is dropped, while the 0.5 forward fits in the 0.7 of free space.
        Assert.Equal(new Vector3(0, 0, 0.5f), made);

        made = mover.Move(new Vector3(0, 0, 1f));
        // Of the 1 asked for, 1 - 0.3 - 0.5 = 0.2 is left before the wall.
        Assert.Equal(1f - Radius - 0.5f, made.Z, 3);
        Assert.Equal(0f, mover.Transform.Position.Y);

        // One NaN component cancels the whole move, including the valid Z part.
        Assert.Equal(Vector3.Zero, mover.Move(new Vector3(float.NaN, 0, 1)));
    }

    [Fact]
    public void HiddenWallsDoNotBlock()
    {
        BoxCollider wall = null!;
        var (host, mover) = Build(s => wall = s.AddWall("wall", nearFaceZ: 1f));
        using var _ = host;

        wall.SceneObject.SetActive(false);
        // No frame runs after hiding, so the mover must see the change immediately.
        mover.Move(new Vector3(0, 0, 2f));

        Assert.Equal(2f, mover.Transform.Position.Z, 3);
    }
}
