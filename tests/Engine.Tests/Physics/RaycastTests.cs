/*
 * Checks Physics.Raycast against box colliders. Small scenes with positions worked out by hand
 * cover which box is nearest, the length limit, triggers, inactive colliders, turned and scaled
 * boxes, rays from inside a box and unusable input. The last test compares the cast with a plain
 * loop over many random boxes, before and after they move, so that a shortcut or a cached shape in
 * the cast can't change the answer. No frames are run, so changes to the scene must count from the
 * next cast.
 */
using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;

namespace HouseEscape.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Vector3 Forward = Vector3.UnitZ;

    [Fact]
    public void ReportsTheNearestOfSeveralBoxes()
    {
        BoxCollider near = null!;
        using var host = PhysicsScene.Build(s =>
        {
            s.AddBox("far", new Vector3(0, 0, 8), Vector3.One);
            near = s.AddBox("near", new Vector3(0, 0, 3), Vector3.One);
            s.AddBox("middle", new Vector3(0, 0, 5), Vector3.One);
            s.AddBox("behind", new Vector3(0, 0, -3), Vector3.One);
            // Its near side is at x = 2.5, so a ray along the Z axis passes it by.
            s.AddBox("aside", new Vector3(3, 0, 1), Vector3.One);
        });

        Assert.True(host.World.Physics.Raycast(Vector3.Zero, Forward * 10f, 100f, out var hit));
        Assert.Same(near, hit.Collider);
        // The box is centred at 3 with half a depth of 0.5. The direction is 10 long, yet the
        // distance is in world units and not in multiples of the direction.
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 2.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Same(near.SceneObject, hit.SceneObject);
    }

    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.1f, false)]
    [InlineData(3.0f, true)]
    public void HitsOnlyWithinTheLength(float faceDistance, bool expected)
    {
        // The centre is set back by half the thickness, which puts the near face at faceDistance.
        // The 3.0 case shows that a face exactly at the end of the ray still counts as hit.
        using var host = PhysicsScene.Build(s => s.AddBox("door", new Vector3(0, 0, faceDistance + 0.05f), new Vector3(1, 2, 0.1f)));

        Assert.Equal(expected, host.World.Physics.Raycast(Vector3.Zero, Forward, 3f, out _));
    }

    [Fact]
    public void PassesThroughTriggersUnlessAskedToHitThem()
    {
        BoxCollider trigger = null!, wall = null!;
        using var host = PhysicsScene.Build(s =>
        {
            trigger = s.AddBox("trigger", new Vector3(0, 0, 2), Vector3.One, trigger: true);
            wall = s.AddBox("wall", new Vector3(0, 0, 4), Vector3.One);
        });

        Assert.True(host.World.Physics.Raycast(Vector3.Zero, Forward, 10f, out var hit));
        Assert.Same(wall, hit.Collider);
        // The trigger's face at 1.5 is nearer than the wall's at 3.5, so it wins once triggers are
        // included.
        Assert.True(host.World.Physics.Raycast(Vector3.Zero, Forward, 10f, out hit, hitTriggers: true));
        Assert.Same(trigger, hit.Collider);
    }

    [Fact]
    public void IgnoresHiddenDisabledAndDestroyedColliders()
    {
        BoxCollider first = null!, second = null!, third = null!;
        using var host = PhysicsScene.Build(s =>
        {
            first = s.AddBox("first", new Vector3(0, 0, 2), Vector3.One);
            second = s.AddBox("second", new Vector3(0, 0, 4), Vector3.One);
            third = s.AddBox("third", new Vector3(0, 0, 6), Vector3.One);
        });
        var physics = host.World.Physics;

        var parent = host.World.CreateObject("parent");
        first.SceneObject.SetParent(parent);
        // The first box stays active itself; hiding its parent is what takes it out of the cast.
        parent.SetActive(false);
        Assert.True(physics.Raycast(Vector3.Zero, Forward, 10f, out var hit));
        Assert.Same(second, hit.Collider);

        // This turns off the collider alone and leaves its object active, a different way out than
        // hiding.
        second.Enabled = false;
        Assert.True(physics.Raycast(Vector3.Zero, Forward, 10f, out hit));
        Assert.Same(third, hit.Collider);

        host.World.DestroyNow(third.SceneObject);
        Assert.False(physics.Raycast(Vector3.Zero, Forward, 10f, out _));

        // Showing the parent again brings the first box back, so hiding must not have removed it
        // for good.
        parent.SetActive(true);
        Assert.True(physics.Raycast(Vector3.Zero, Forward, 10f, out hit));
        Assert.Same(first, hit.Collider);
    }

    [Fact]
    public void RotatedScaledAndOffsetBoxesAreHitWhereTheyStand()
    {
        using var host = PhysicsScene.Build(s =>
        {
            // 0.2 thick along its own Z, 2 long along its own X after scaling; turned a quarter about Y
            // so its length lies along the world Z axis, and its centre offset moves it 1 towards the ray.
            var box = s.AddBox("plank", new Vector3(0, 0, 5), new Vector3(1, 1, 0.2f), euler: new Vector3(0, 90, 0), scale: new Vector3(2, 1, 1));
            // The offset is scaled and turned with the box: 0.5 times 2 is 1 along local X, which
            // a quarter turn about Y points at -Z. The centre moves from z = 5 to 4.
            box.Center = new Vector3(0.5f, 0, 0);
        });

        Assert.True(host.World.Physics.Raycast(Vector3.Zero, Forward, 10f, out var hit));
        // The plank is 2 long around z = 4, so its near end is at 3.
        Assert.Equal(3f, hit.Distance, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-4f);

        // From the side the plank is thin: 0.1 either side of x = 0.
        Assert.True(host.World.Physics.Raycast(new Vector3(-5, 0, 4), Vector3.UnitX, 10f, out hit));
        Assert.Equal(4.9f, hit.Distance, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-4f);

        // A box turned 45 degrees about Y is a diamond: a ray through the corner of its enclosing
        // world box misses it, and a ray off centre meets its slanted face later than an unturned face.
        using var turned = PhysicsScene.Build(s => s.AddBox("diamond", new Vector3(0, 0, 5), Vector3.One, euler: new Vector3(0, 45, 0)));
        var physics = turned.World.Physics;
        // Along this ray x + z stays at 6.2. The diamond reaches 5 + 0.707 = 5.707, but the corner
        // of its enclosing box reaches 5 + 1.414 = 6.414, so the ray cuts the enclosing box and
        // misses the shape.
        Assert.False(physics.Raycast(new Vector3(-5, 0, 11.2f), new Vector3(1, 0, -1), 20f, out _));
        Assert.True(physics.Raycast(new Vector3(0.45f, 0, 0), Forward, 10f, out hit));
        // The front corner is at z = 5 - 0.707. Off centre by 0.45, the slanted face lies 0.707 -
        // 0.45 = 0.257 in front of the centre, giving about 4.743, where an unturned face would
        // give 4.5.
        Assert.Equal(5f - (MathF.Sqrt(0.5f) - 0.45f), hit.Distance, 3);
        var slant = MathF.Sqrt(0.5f);
        Assert.True(Vector3.Distance(new Vector3(slant, 0, -slant), hit.Normal) < 1e-4f);
    }

    [Fact]
    public void ARayStartingInsideABoxHitsOnlyWhatLiesBeyond()
    {
        BoxCollider beyond = null!;
        using var host = PhysicsScene.Build(s =>
        {
            s.AddBox("around", Vector3.Zero, new Vector3(2, 2, 2));
            beyond = s.AddBox("beyond", new Vector3(0, 0, 5), Vector3.One);
        });

        Assert.True(host.World.Physics.Raycast(Vector3.Zero, Forward, 10f, out var hit));
        Assert.Same(beyond, hit.Collider);
        // Backwards there is just the surrounding box, and its far side as seen from within
        // doesn't count as a hit.
        Assert.False(host.World.Physics.Raycast(Vector3.Zero, -Forward, 10f, out _));
    }

    /// <summary>
    /// The rows cover a zero direction, a NaN origin, an infinite direction component, a NaN length
    /// and a negative length.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> BadRays => new()
    {
        { Vector3.Zero, Vector3.Zero, 10f },
        { new Vector3(float.NaN, 0, 0), Vector3.UnitZ, 10f },
        { Vector3.Zero, new Vector3(0, float.PositiveInfinity, 1), 10f },
        { Vector3.Zero, Vector3.UnitZ, float.NaN },
        { Vector3.Zero, Vector3.UnitZ, -1f },
    };

    [Theory]
    [MemberData(nameof(BadRays))]
    public void BadInputHitsNothing(Vector3 origin, Vector3 direction, float length)
    {
        // The box lies straight ahead, so a valid ray along +Z would hit it and a miss comes from
        // the bad argument.
        using var host = PhysicsScene.Build(s => s.AddBox("box", new Vector3(0, 0, 3), Vector3.One));

        Assert.False(host.World.Physics.Raycast(origin, direction, length, out var hit));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void AnUnnormalisedDirectionAndAnEndlessLengthStillMeasureWorldUnits()
    {
        using var host = PhysicsScene.Build(s => s.AddBox("box", new Vector3(0, 0, 30), Vector3.One));

        // If the distance were counted in steps of this 0.01 direction, it would come out as 2950
        // instead of 29.5.
        Assert.True(host.World.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 0.01f), float.PositiveInfinity, out var hit));
        Assert.Equal(29.5f, hit.Distance, 3);
    }
    [Fact]
    public void TheCastAgreesWithEveryBoxTestedOnItsOwnAlsoAfterTheyMove()
    {
        // A fixed seed gives the same boxes and rays on each run, so a failure can be repeated.
        var random = new Random(11);
        // Gives a value from -range up to, but not including, range.
        float Next(float range) => ((float)random.NextDouble() - 0.5f) * 2f * range;
        var boxes = new List<BoxCollider>();
        SceneObject parent = null!;
        using var host = PhysicsScene.Build(s =>
        {
            parent = s.CreateObject("parent");
            for (var i = 0; i < 60; i++)
            {
                // The index mixes the cases: every third box is unturned and every fourth is
                // scaled unevenly, so box 0 is both and box 1 is neither. The added minimums keep
                // sizes above zero.
                var box = s.AddBox(
                    $"box{i}",
                    new Vector3(Next(6f), Next(3f), Next(6f)),
                    new Vector3(0.2f + MathF.Abs(Next(2f)), 0.2f + MathF.Abs(Next(2f)), 0.05f + MathF.Abs(Next(1f))),
                    euler: i % 3 == 0 ? Vector3.Zero : new Vector3(Next(180f), Next(180f), Next(180f)),
                    scale: i % 4 == 0 ? new Vector3(1.5f, 0.5f, 2f) : null);
                if (i % 5 == 0)
                {
                    // These twelve boxes can later be moved through their parent, without touching
                    // their own transforms.
                    box.SceneObject.SetParent(parent);
                }

                boxes.Add(box);
            }
        });

        // Axis-aligned rays (zero components) and rays from on a face are where a quick reject goes wrong.
        var directions = new[] { Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, 0f, 1f)) };
        void CastAll()
        {
            // Every cast first, so nothing the checks read refreshes a moved box's cached shape for them.
            var rays = new List<(Vector3 Origin, Vector3 Direction, float Length, bool Hit, RaycastHit Result)>();
            for (var r = 0; r < 400; r++)
            {
                var onFace = boxes[r % boxes.Count];
                // Every tenth ray starts at the middle of a box's local +X face. TransformPoint
                // turns that local point into a world point, including turn, scale and parent.
                var origin = r % 10 == 0
                    ? onFace.Transform.TransformPoint(onFace.Center + new Vector3(onFace.Size.X / 2f, 0f, 0f))
                    : new Vector3(Next(8f), Next(4f), Next(8f));
                // Every fourth ray takes the next fixed direction: rays 0, 4, 8 and 12 use entries
                // 0 to 3, and ray 16 starts over.
                var direction = r % 4 == 0 ? directions[r / 4 % directions.Length] : Vector3.Normalize(new Vector3(Next(1f), Next(1f), Next(1f)));
                var length = r % 7 == 0 ? float.PositiveInfinity : 1f + MathF.Abs(Next(10f));
                var hitSomething = host.World.Physics.Raycast(origin, direction, length, out var hit);
                rays.Add((origin, direction, length, hitSomething, hit));
            }

            foreach (var (origin, direction, length, hitSomething, hit) in rays)
            {
                BoxCollider? expected = null;
                // Starts at the ray's length and shrinks to the best hit so far, so boxes further
                // away are turned down by the test itself.
                var nearest = length;
                foreach (var b in boxes)
                {
                    // The first hit is accepted even at exactly the full length, where d is not
                    // below nearest. After that a box has to be strictly nearer.
                    if (b.WorldBox.Raycast(origin, direction, nearest, out var d, out _) && (expected is null || d < nearest))
                    {
                        expected = b;
                        nearest = d;
                    }
                }

                Assert.Equal(expected is not null, hitSomething);
                if (expected is not null)
                {
                    Assert.Same(expected, hit.Collider);
                    Assert.Equal(nearest, hit.Distance, 4);
                }
            }
        }

        CastAll();
        foreach (var b in boxes.Where((_, i) => i % 2 == 0))
        {
            // Moves the boxes with even indexes and leaves the others, so fresh and unchanged
            // shapes are mixed in the next round.
            b.Transform.Position += new Vector3(Next(2f), Next(1f), Next(2f));
        }

        // Turning the parent shifts its children too. Box 5, for example, has an odd index and
        // moves through this line alone, so its shape must follow its parent.
        parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f);
        // The generator carries on from where it was, so the second round casts new rays at the
        // moved boxes.
        CastAll();
    }
}
