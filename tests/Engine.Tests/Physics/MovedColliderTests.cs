using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;

namespace HouseEscape.Engine.Tests.Physics;

/// <summary>
/// The physics world keeps each collider's enclosing box beside its list: after a box moves, turns,
/// changes shape or loses a neighbour in the list, every check sees it where it is now.
/// </summary>
public class MovedColliderTests
{
    private static readonly UprightBody Body = new(0.5f, 0.02f, 2f);
    private static readonly Vector3 Here = new(0f, 0f, 5f);

    // What each change does to a 2 x 1 x 2 crate at (0, 0.5, 5) under a holder at the origin:
    // whether a body standing at Here is free before it and after it.
    public static TheoryData<string, bool, bool> Changes => new()
    {
        { "crate moved away", false, true },
        { "holder moved away", false, true },
        { "crate moved in from afar", true, false },
        { "a post grown into the crate", true, false },
        { "crate's centre moved onto it", true, false },
        { "holder turned, a long bar swung across", true, false },
        { "a collider before it destroyed", false, false },
        { "crate destroyed", false, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChecksSeeABoxWhereItIsAfterAChange(string change, bool freeBefore, bool freeAfter)
    {
        BoxCollider crate = null!;
        BoxCollider before = null!;
        BoxCollider bar = null!;
        SceneObject holder = null!;
        using var host = PhysicsScene.Build(s =>
        {
            before = s.AddBox("before", new Vector3(20f, 0.5f, 20f), Vector3.One);
            holder = s.CreateObject("holder");
            crate = s.AddBox("crate", new Vector3(0f, 0.5f, 5f), new Vector3(2f, 1f, 2f));
            crate.SceneObject.SetParent(holder);
            bar = s.AddBox("bar", new Vector3(5f, 0.5f, 0f), new Vector3(0.4f, 1f, 4f));
            bar.SceneObject.SetParent(holder);
        });
        var physics = host.World.Physics;
        if (change == "crate moved in from afar")
        {
            crate.Transform.Position = new Vector3(30f, 0.5f, -30f);
        }

        if (change == "a post grown into the crate")
        {
            crate.Size = new Vector3(0.2f, 1f, 0.2f);
        }

        if (change is "a post grown into the crate" or "crate's centre moved onto it")
        {
            crate.Center = new Vector3(0f, 0f, -3f);
        }

        if (change == "holder turned, a long bar swung across")
        {
            crate.Size = new Vector3(0.1f, 0.1f, 0.1f);
            crate.Transform.LocalPosition = new Vector3(-30f, 0.5f, 0f);
        }

        // The first check sees the boxes as built (and keeps their boxes), the next ones after the change.
        Assert.Equal(freeBefore, physics.IsFree(Here, Body));

        switch (change)
        {
            case "crate moved away":
                crate.Transform.Position = new Vector3(10f, 0.5f, 10f);
                break;
            case "holder moved away":
                holder.Transform.Position = new Vector3(-10f, 0f, 0f);
                break;
            case "crate moved in from afar":
                crate.Transform.Position = new Vector3(0f, 0.5f, 5f);
                break;
            case "a post grown into the crate":
                crate.Center = Vector3.Zero;
                crate.Size = new Vector3(2f, 1f, 2f);
                break;
            case "crate's centre moved onto it":
                crate.Center = Vector3.Zero;
                break;
            case "holder turned, a long bar swung across":
                // The bar, 5 m out along x and 4 m long, swings round to lie across the point (0, 5).
                holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
                break;
            case "a collider before it destroyed":
                host.World.DestroyNow(before);
                break;
            case "crate destroyed":
                host.World.DestroyNow(crate);
                break;
        }

        Assert.Equal(freeAfter, physics.IsFree(Here, Body));
        Assert.Equal(freeAfter, physics.TryFindFreeSpot(Here, Body, 0f, out _));
        if (!freeAfter)
        {
            // Pushed out of whatever stands there now, to a spot that is free of it.
            Assert.True(physics.TryFindFreeSpot(Here, Body, 3f, out var spot));
            Assert.True(physics.IsFree(spot, Body));
        }
    }

    [Fact]
    public void TheMoverIsStoppedByAWallMovedIntoItsWayAndPassesWhereOneWasMovedAway()
    {
        BoxCollider wall = null!;
        CharacterMover mover = null!;
        using var host = PhysicsScene.Build(s =>
        {
            s.AddBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            wall = s.AddWall("wall", nearFaceZ: 2f);
            mover = s.CreateObject("player").AddComponent<CharacterMover>();
        });

        mover.Move(new Vector3(0f, 0f, 3f));
        Assert.Equal(2f - mover.Radius, mover.Transform.Position.Z, 3);

        // Out of the way: the mover walks on where the wall stood.
        wall.Transform.Position = new Vector3(0f, 1.5f, -10f);
        mover.Move(new Vector3(0f, 0f, 3f));
        Assert.True(mover.Transform.Position.Z > 4.5f, $"stopped at z = {mover.Transform.Position.Z}");

        // Back across its path, further on: it stops there.
        wall.Transform.Position = new Vector3(0f, 1.5f, 6.05f);
        mover.Move(new Vector3(0f, 0f, 3f));
        Assert.Equal(6f - mover.Radius, mover.Transform.Position.Z, 3);
    }

    [Fact]
    public void ARayHitsABoxWhereItIsNow()
    {
        BoxCollider crate = null!;
        using var host = PhysicsScene.Build(s => crate = s.AddBox("crate", new Vector3(5f, 1f, 5f), Vector3.One));
        var physics = host.World.Physics;
        var origin = new Vector3(0f, 1f, 0f);

        Assert.False(physics.Raycast(origin, Vector3.UnitZ, 10f, out _));
        crate.Transform.Position = new Vector3(0f, 1f, 5f);
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 10f, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        crate.Size = new Vector3(1f, 1f, 3f);
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 10f, out hit));
        Assert.Equal(3.5f, hit.Distance, 4);
        crate.Transform.Position = new Vector3(5f, 1f, 5f);
        Assert.False(physics.Raycast(origin, Vector3.UnitZ, 10f, out _));
    }
}
