/*
 * Checks how scene objects are found and how their placement passes down the tree: component and
 * tag lookups, world and local transforms, reparenting, and Euler angle conversion. The tests that
 * need objects build them on a headless host of their own, in an additive scene or straight in the
 * world. Placement tests change a local or world value and compare the result through AssertNear.
 * The Euler theory needs no host and works on quaternions alone.
 */
using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Tests.Core;

public class HierarchyTests
{
    [Fact]
    public void GetComponentLooksAtTheOneObjectByTypeAndInterface()
    {
        using var host = new HeadlessHost();
        // Filled in by the build callback, which has to have run by the time BuildAdditive
        // returns.
        SceneObject parent = null!, middle = null!, child = null!;
        host.World.Scenes.BuildAdditive("s", scene =>
        {
            parent = scene.CreateObject("parent");
            parent.AddComponent<MarkedComponent>().Id = "parent";
            middle = scene.CreateObject("middle", parent);
            middle.AddComponent<Probe>();
            // Two components of one type fix the order: a single lookup gives the one added first,
            // and the list gives both as added.
            middle.AddComponent<MarkedComponent>().Id = "first";
            middle.AddComponent<MarkedComponent>().Id = "second";
            child = scene.CreateObject("child", middle);
            child.AddComponent<MarkedComponent>().Id = "child";
        });

        Assert.Equal("first", middle.GetComponent<IMarker>()!.Id);
        Assert.Equal("first", middle.GetComponent<MarkedComponent>()!.Id);
        Assert.NotNull(middle.GetComponent<Probe>());
        // The probe sits on the middle object, so these two lookups show that a search goes
        // neither down to children nor up to parents.
        Assert.Null(parent.GetComponent<Probe>());
        Assert.Null(child.GetComponent<Probe>());
        var all = new List<IMarker>();
        middle.GetComponents(all);
        Assert.Equal(["first", "second"], all.Select(m => m.Id));
    }

    [Fact]
    public void FindFirstReturnsTheFirstComponentOnAShownObjectAcrossLoadedScenes()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.BuildAdditive("one", scene =>
        {
            var hidden = scene.CreateObject("hidden");
            hidden.AddComponent<MarkedComponent>().Id = "hidden";
            // Only the parent is switched off. The object created under it next keeps its own
            // setting and must still count as hidden.
            hidden.SetActive(false);
            var under = scene.CreateObject("underHidden", hidden);
            under.AddComponent<MarkedComponent>().Id = "underHidden";
        });
        Assert.Null(host.World.Scenes.FindFirst<IMarker>());

        host.World.Scenes.BuildAdditive("two", scene =>
        {
            scene.CreateObject("a").AddComponent<MarkedComponent>().Id = "a";
            scene.CreateObject("b").AddComponent<MarkedComponent>().Id = "b";
        });
        // The first scene is searched too, but its components are hidden, so the answer comes from
        // the second, where "a" was created before "b".
        Assert.Equal("a", host.World.Scenes.FindFirst<IMarker>()!.Id);
        Assert.Equal("a", host.World.Scenes.FindFirst<MarkedComponent>()!.Id);

        var shown = new List<IMarker>();
        host.World.FindAll(shown);
        Assert.Equal(["a", "b"], shown.Select(m => m.Id));
        var every = new List<IMarker>();
        host.World.FindAll(every, includeInactive: true);
        // Two hidden and two shown.
        Assert.Equal(4, every.Count);
    }

    [Fact]
    public void TagsFindOnlyShownObjects()
    {
        using var host = new HeadlessHost();
        SceneObject door = null!, player = null!;
        host.World.Scenes.BuildAdditive("s", scene =>
        {
            door = scene.CreateObject("door");
            door.Tag = "MainDoor";
            // The player is placed below another object so that the tag search has to look past
            // the scene's roots.
            player = scene.CreateObject("player", scene.CreateObject("house"));
            player.Tag = "Player";
        });

        Assert.Same(door, host.World.FindWithTag("MainDoor"));
        Assert.Same(player, host.World.FindWithTag("Player"));
        Assert.True(player.CompareTag("Player"));
        Assert.Equal("Untagged", player.Parent!.Tag);
        // Hiding the door takes it out of the search although its tag is still set.
        door.SetActive(false);
        Assert.Null(host.World.FindWithTag("MainDoor"));
    }

    [Fact]
    public void WorldPlacementGoesThroughARotatedScaledParent()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.World.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        // Yaw 90 turns +Z to +X; the parent's scale doubles the offset.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        // The two yaws of 90 add up to 180, which turns the child's forward to -Z.
        AssertNear(new Vector3(0, 180, 0), child.Transform.EulerAngles);
        AssertNear(new Vector3(0, 0, -1), child.Transform.Forward);

        // The world offset from the parent is 4 up. Yaw leaves that direction alone and the
        // parent's scale of 2 halves it, so the local position is 2 up.
        child.Transform.Position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        // To face +Z in the world the child must undo its parent's yaw with -90, which reads back
        // as 270 because angles are given from 0 up to 360.
        child.Transform.Rotation = Quaternion.Identity;
        AssertNear(new Vector3(0, 270, 0), child.Transform.LocalEulerAngles);
        AssertNear(Vector3.UnitZ, child.Transform.Forward);
    }

    // The world matrix is kept between changes: every change here or above must show in it, read
    // after read, down a three-level chain (reparenting without keeping the placement included).
    [Fact]
    public void TheWorldMatrixFollowsEveryChangeHereOrAbove()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("root");
        var middle = host.World.CreateObject("middle", root);
        var leaf = host.World.CreateObject("leaf", middle);
        var other = host.World.CreateObject("other");
        other.Transform.LocalPosition = new Vector3(0, 100, 0);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Reads the matrix itself, not Position, and is called after each change, so a matrix left
        // over from the call before would give the old place.
        Vector3 Leaf() => Vector3.Transform(Vector3.Zero, leaf.Transform.LocalToWorld);

        AssertNear(new Vector3(0, 0, 1), Leaf());
        root.Transform.LocalPosition = new Vector3(5, 0, 0);
        AssertNear(new Vector3(5, 0, 1), Leaf());
        // Yaw 90 turns the leaf's offset from +Z to +X, so x is the root's 5 plus 1.
        middle.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        AssertNear(new Vector3(6, 0, 0), Leaf());
        // Scaling the root stretches what lies under it but not its own position: 5 plus 2 times 1
        // is 7, and with the leaf moved out to 2 it becomes 9.
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        AssertNear(new Vector3(7, 0, 0), Leaf());
        leaf.Transform.LocalPosition = new Vector3(0, 0, 2);
        AssertNear(new Vector3(9, 0, 0), Leaf());
        AssertNear(leaf.Transform.Position, Leaf());

        // The middle keeps its local values, yaw 90 and no offset, under the new parent. The
        // leaf's 2 along +X is no longer doubled by the root, and the height of 100 comes from the
        // new parent.
        middle.SetParent(other, keepWorldPlacement: false);
        AssertNear(new Vector3(2, 100, 0), Leaf());
        other.Transform.LocalPosition = new Vector3(0, 50, 0);
        AssertNear(new Vector3(2, 50, 0), Leaf());

        // Destroyed, the middle is a root of its own: what stayed under it no longer follows the old parent.
        host.World.Teardown.DestroyNow(middle);
        // The middle's own local position was never set, so without a parent it lies at the origin
        // and not at the old parent's height of 50.
        AssertNear(Vector3.Zero, Vector3.Transform(Vector3.Zero, middle.Transform.LocalToWorld));
    }

    [Fact]
    public void ReparentingKeepsWorldPositionRotationAndScale()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var item = host.World.CreateObject("item");
        item.Transform.Position = new Vector3(5, 0, 5);
        item.Transform.EulerAngles = new Vector3(10, 20, 0);

        // Keeping the world placement is the default. Under a parent of scale 2 the item's local
        // scale has to become a half for its world scale to stay at one.
        item.SetParent(parent);
        AssertNear(new Vector3(5, 0, 5), item.Transform.Position);
        AssertNear(new Vector3(10, 20, 0), item.Transform.EulerAngles);
        AssertNear(Vector3.One, item.Transform.LossyScale);

        // A null parent makes the item a root of its scene, where local and world values are the
        // same.
        item.SetParent(null);
        AssertNear(new Vector3(5, 0, 5), item.Transform.Position);
        AssertNear(Vector3.One, item.Transform.LocalScale);
        Assert.Contains(item, item.Scene.RootObjects);
    }

    [Fact]
    public void ParentingUnderOwnChildIsRefusedWithALogLine()
    {
        using var host = new HeadlessHost();
        var a = host.World.CreateObject("a");
        var b = host.World.CreateObject("b", a);
        // Neither call may change the tree: b stays under a, and a stays a root. The two together
        // leave a single error line.
        b.SetParent(b);
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Single(host.Lines(Engine.Logging.LogLevel.Error));
    }

    /// <summary>
    /// A zero forward marks a row whose direction is not checked, only its composition and
    /// read-back. Positive X looks down and negative X up: -30 gives a height of sin 30, 0.5, and a
    /// depth of cos 30, 0.866. The last rows cover a mixed turn, a look straight up and angles
    /// outside one turn.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerCases => new()
    {
        // degrees in, forward expected
        { new Vector3(0, 0, 0), new Vector3(0, 0, 1) },
        { new Vector3(0, 90, 0), new Vector3(1, 0, 0) },
        { new Vector3(0, -90, 0), new Vector3(-1, 0, 0) },
        { new Vector3(90, 0, 0), new Vector3(0, -1, 0) },
        { new Vector3(-30, 0, 0), new Vector3(0, 0.5f, 0.8660254f) },
        { new Vector3(0, 0, 45), new Vector3(0, 0, 1) },
        { new Vector3(30, 200, 75), Vector3.Zero },
        { new Vector3(-90, 0, 30), Vector3.Zero },
        { new Vector3(370, -10, 725), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAnglesComposeZThenXThenYAndReadBackInRange(Vector3 degrees, Vector3 forward)
    {
        var q = EulerAngles.ToQuaternion(degrees);

        // About Z first, then X, then Y.
        const float d = MathF.PI / 180f;
        // Concatenate applies its first argument first, so the nesting reads Z, X, Y from the
        // inside out.
        var composed = Quaternion.Concatenate(
            Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * d), Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * d)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * d));
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. A value near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(q, composed)) > 0.99999f);

        var back = EulerAngles.FromQuaternion(q);
        foreach (var c in new[] { back.X, back.Y, back.Z })
        {
            // An input of -10 has to come back as about 350, and 725 as about 5.
            Assert.InRange(c, 0f, 359.9999f);
        }

        // Compares rotations and not the angles, because different angles can describe one turn.
        // Looking straight up, for instance, Y and Z turn about the same line and cannot be told
        // apart.
        Assert.True(MathF.Abs(Quaternion.Dot(q, EulerAngles.ToQuaternion(back))) > 0.9999f, $"read back {back}");
        if (forward != Vector3.Zero)
        {
            AssertNear(forward, Vector3.Transform(Vector3.UnitZ, q));
        }
    }

    /// <summary>
    /// Measures plain distance between the vectors, also when they hold angles, so 0 and 360
    /// degrees do not count as near.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
