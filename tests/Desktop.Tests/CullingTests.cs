using System.Numerics;
using HouseEscape.Desktop.Rendering;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Desktop.Tests;

/// <summary>What the renderer may leave out: only what cannot show a pixel.</summary>
public class CullingTests
{
    // Eye at the origin looking down +Z, 60 degrees tall, 16:9, 100 m deep.
    private static readonly ViewFrustum View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)] // behind
    [InlineData(0f, 0f, -0.4f, 0.5f, true)] // around the eye
    [InlineData(0f, 0f, 100.4f, 0.5f, true)] // touching the far end
    [InlineData(0f, 0f, 101f, 0.5f, false)] // past it
    [InlineData(10f, 0f, 10f, 0.5f, true)] // inside the wide side: tan 30 * 16/9 = 1.03
    [InlineData(10.8f, 0f, 10f, 0.5f, true)] // just touching the side plane
    [InlineData(11.5f, 0f, 10f, 0.5f, false)]
    [InlineData(0f, 7f, 10f, 0.5f, false)] // above: tan 30 = 0.577
    [InlineData(0f, -7f, 10f, 0.5f, false)] // below
    [InlineData(9f, 5.5f, 10f, 0.5f, true)] // near the corner but inside
    public void TheFrustumKeepsEverySphereThatTouchesIt(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, View.Sees(new Vector3(x, y, z), radius));

    [Fact]
    public void TheFrustumIsTighterThanTheConeAroundIt()
    {
        // Above the screen's top edge but within the corner's angle: a cone would keep it.
        Assert.False(View.Sees(new Vector3(0f, 9f, 10f), 0.2f));
    }

    [Fact]
    public void ABadCameraHidesNothing()
    {
        var broken = new ViewFrustum(new Vector3(float.NaN), Vector3.UnitZ, Vector3.UnitY, 60f, 1f, 100f);
        Assert.True(broken.Sees(new Vector3(0f, 0f, -50f), 1f));
        // Looking straight up with "up" along the view still gives a usable frustum.
        var upward = new ViewFrustum(Vector3.Zero, Vector3.UnitY, Vector3.UnitY, 60f, 1f, 100f);
        Assert.True(upward.Sees(new Vector3(0f, 10f, 0f), 0.5f));
        Assert.False(upward.Sees(new Vector3(0f, -10f, 0f), 0.5f));
    }

    // A wall 4 m wide, 3 m tall and 0.2 m thick, 5 m in front of the eye.
    private static Matrix4x4 Wall(float yawDegrees = 0f) =>
        Matrix4x4.CreateScale(4f, 3f, 0.2f) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0f, 1.5f, 5f);

    [Theory]
    [InlineData(0f, 1.5f, 8f, 0.3f, true)] // right behind it
    [InlineData(0f, 1.5f, 30f, 0.3f, true)] // far behind: the sight lines converge on the wall
    [InlineData(1.85f, 1.5f, 8f, 0.3f, true)] // off centre, still inside the wall's shadow
    [InlineData(3f, 1.5f, 8f, 0.3f, false)] // its edge shows past the wall's side
    [InlineData(0f, 4f, 8f, 0.3f, false)] // its top shows over the wall
    [InlineData(0f, 1.5f, 5.2f, 0.3f, false)] // cut by the wall: part of it is in front
    [InlineData(0f, 1.5f, 3f, 0.3f, false)] // in front of the wall
    [InlineData(0f, 1.5f, 8f, 3f, false)] // so big it reaches through the wall
    [InlineData(0f, 1.5f, 20f, 3f, true)] // as big, but far enough to fit in the shadow
    public void AWallHidesOnlyASphereWhollyBehindIt(float x, float y, float z, float radius, bool hidden)
    {
        Assert.True(Occluders.TryMake(Wall(), out var wall));
        Assert.Equal(hidden, wall.Hides(new Vector3(0f, 1.5f, 0f), new Vector3(x, y, z), radius));
    }

    [Fact]
    public void TheEyeInsideOrBesideTheWallSeesPastIt()
    {
        Assert.True(Occluders.TryMake(Wall(), out var wall));
        Assert.False(wall.Hides(new Vector3(0f, 1.5f, 5f), new Vector3(0f, 1.5f, 8f), 0.3f));
        Assert.False(wall.Hides(new Vector3(6f, 1.5f, 5f), new Vector3(6f, 1.5f, 8f), 0.3f));
        // Closer to its face than the near plane reaches: the wall may be cut open, so it hides nothing.
        Assert.False(wall.Hides(new Vector3(0f, 1.5f, 4.5f), new Vector3(0f, 1.5f, 8f), 0.3f, clearance: 0.5f));
        Assert.True(wall.Hides(new Vector3(0f, 1.5f, 4.5f), new Vector3(0f, 1.5f, 8f), 0.3f, clearance: 0.3f));
        Assert.Equal(0.3f * MathF.Sqrt(1f + MathF.Pow(MathF.Tan(MathF.PI / 6f), 2f) * (1f + (256f / 81f))), View.NearClearance(0.3f), 4);
        // From the far side the roles swap.
        Assert.True(wall.Hides(new Vector3(0f, 1.5f, 10f), new Vector3(0f, 1.5f, 2f), 0.3f));
    }

    [Fact]
    public void NothingTheOccludersHideCanBeSeen()
    {
        // Every sight line from the eye to a point of a hidden sphere must pass through the box.
        var hiddenCount = 0;
        foreach (var (c, random, slab, toLocal, eye, centre) in SlabCases(7))
        {
            var radius = 0.05f + (float)random.NextDouble() * 0.8f;
            if (!slab.Hides(eye, centre, radius))
            {
                continue;
            }

            hiddenCount++;
            for (var p = 0; p < 64; p++)
            {
                var onSphere = centre + (Vector3.Normalize(Rand(random, 1f) + new Vector3(1e-3f)) * radius);
                Assert.True(SegmentHitsUnitBox(Vector3.Transform(eye, toLocal), Vector3.Transform(onSphere, toLocal)), $"case {c}: a point of a hidden sphere is in sight");
            }
        }

        Assert.True(hiddenCount > 50, "the cases should include hidden spheres");
    }

    [Theory]
    [InlineData(-0.5f, 0.5f, 7f, 0.5f, 2.5f, 9f, true)] // a cupboard right behind it
    [InlineData(-0.5f, 0.5f, 7f, 3.5f, 2.5f, 9f, false)] // as wide as a room: it shows past the wall's side
    [InlineData(-0.5f, 2.5f, 7f, 0.5f, 4f, 9f, false)] // a shelf over the top
    [InlineData(-0.5f, 0.5f, 4.5f, 0.5f, 2.5f, 9f, false)] // reaching through the wall
    [InlineData(-0.5f, 0.5f, 2f, 0.5f, 2.5f, 3f, false)] // in front of it
    public void AWallHidesABoxOnlyWhollyBehindIt(float x0, float y0, float z0, float x1, float y1, float z1, bool hidden)
    {
        Assert.True(Occluders.TryMake(Wall(), out var wall));
        Assert.Equal(hidden, wall.HidesBox(new Vector3(0f, 1.5f, 0f), new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));
        // From inside the near plane's reach the wall may be cut open: it hides nothing.
        Assert.False(wall.HidesBox(new Vector3(0f, 1.5f, 4.7f), new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), clearance: 0.5f));
    }

    [Fact]
    public void NothingTheOccludersHideInABoxCanBeSeen()
    {
        var hiddenCount = 0;
        foreach (var (c, random, slab, toLocal, eye, centre) in SlabCases(11))
        {
            var half = new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()) * 0.8f;
            if (!slab.HidesBox(eye, centre - half, centre + half))
            {
                continue;
            }

            hiddenCount++;
            for (var p = 0; p < 64; p++)
            {
                // Corners and points inside alike.
                var inBox = centre + (half * new Vector3(p % 8 < 4 ? Sign(p) : Rand(random, 1f).X, Sign(p >> 1), Sign(p >> 2)));
                Assert.True(SegmentHitsUnitBox(Vector3.Transform(eye, toLocal), Vector3.Transform(inBox, toLocal)), $"case {c}: a point of a hidden box is in sight");
            }
        }

        Assert.True(hiddenCount > 50, "the cases should include hidden boxes");
    }

    /// <summary>
    /// Random walls, each with an eye and a target point mostly on opposite sides, near the line
    /// through it; the placement's inverse maps onto the unit box for <see cref="SegmentHitsUnitBox"/>.
    /// </summary>
    private static IEnumerable<(int Case, Random Random, Occluders.Slab Slab, Matrix4x4 ToLocal, Vector3 Eye, Vector3 Centre)> SlabCases(int seed)
    {
        var random = new Random(seed);
        for (var c = 0; c < 4000; c++)
        {
            var yaw = (float)(random.NextDouble() * 360.0);
            var size = new Vector3(0.5f + (float)random.NextDouble() * 4f, 0.5f + (float)random.NextDouble() * 3f, 0.05f + (float)random.NextDouble() * 0.5f);
            var turn = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
            var at = Rand(random, 2f);
            var world = Matrix4x4.CreateScale(size) * turn * Matrix4x4.CreateTranslation(at);
            if (!Occluders.TryMake(world, out var slab) || !Matrix4x4.Invert(world, out var toLocal))
            {
                continue;
            }

            var normal = Vector3.TransformNormal(Vector3.UnitZ, turn);
            var eye = at - (normal * (0.2f + (float)random.NextDouble() * 6f)) + Rand(random, 2.5f);
            var centre = at + (normal * (0.2f + (float)random.NextDouble() * 8f)) + Rand(random, 2.5f);
            yield return (c, random, slab, toLocal, eye, centre);
        }
    }

    private static float Sign(int bit) => (bit & 1) == 0 ? -1f : 1f;

    // Narrowing the search to the walls in view and trying last frame's wall first are shortcuts:
    // for anything the view sees they must answer as the search through every wall does.
    [Fact]
    public void TheShortcutsHideExactlyWhatTheFullSearchHides()
    {
        var random = new Random(5);
        using var host = new HeadlessHost();
        var walls = new List<MeshRenderer>();
        host.World.Scenes.Register(0, "walls", s =>
        {
            for (var w = 0; w < 40; w++)
            {
                var o = s.CreateObject("wall");
                o.Transform.Position = Rand(random, 8f);
                o.Transform.EulerAngles = new Vector3(0f, (float)(random.NextDouble() * 360.0), 0f);
                o.Transform.LocalScale = new Vector3(1f + ((float)random.NextDouble() * 5f), 1f + ((float)random.NextDouble() * 3f), 0.2f);
                var m = o.AddComponent<MeshRenderer>();
                walls.Add(m);
            }
        });
        host.World.Scenes.LoadNow(0);
        var occluders = new Occluders();
        occluders.Rebuild(walls);
        occluders.SetMoving([]);
        var slabs = new List<Occluders.Slab>();
        foreach (var m in walls)
        {
            Assert.True(Occluders.TryMake(m.Transform.LocalToWorld, out var slab));
            slabs.Add(slab);
        }

        var hints = new int[60];
        var agreedHidden = 0;
        for (var frame = 0; frame < 300; frame++)
        {
            var eye = Rand(random, 9f);
            var view = new ViewFrustum(eye, Vector3.Normalize(Rand(random, 1f) + new Vector3(0f, 0f, 1e-3f)), Vector3.UnitY, 60f, 16f / 9f, 100f);
            const float clearance = 0.35f;
            occluders.Focus(view, eye, clearance);
            for (var b = 0; b < hints.Length; b++)
            {
                var centre = Rand(random, 12f);
                var half = new Vector3(0.1f) + (new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()) * 1.5f);
                if (!view.Sees(centre, half.Length()))
                {
                    continue;
                }

                var full = slabs.Exists(slab => slab.HidesBox(eye, centre - half, centre + half, clearance));
                // Now and then a stale or broken hint, as a moved box or a changed house leaves.
                if (random.Next(10) == 0)
                {
                    hints[b] = random.Next(-3, 50);
                }

                Assert.Equal(full, occluders.HidesBox(eye, centre - half, centre + half, clearance, ref hints[b]));
                agreedHidden += full ? 1 : 0;
            }
        }

        Assert.True(agreedHidden > 100, "the cases should include hidden boxes");
    }

    [Fact]
    public void OnlyBigOpaqueBoxesOcclude()
    {
        using var host = new HeadlessHost();
        var made = new List<MeshRenderer>();
        host.World.Scenes.Register(0, "a", s =>
        {
            MeshRenderer Box(string name, Vector3 scale, PrimitiveShape shape = PrimitiveShape.Box, float alpha = 1f)
            {
                var o = s.CreateObject(name);
                o.Transform.LocalScale = scale;
                var m = o.AddComponent<MeshRenderer>();
                m.Shape = shape;
                m.Color = m.Color with { A = alpha };
                made.Add(m);
                return m;
            }

            Box("wall", new Vector3(4f, 3f, 0.2f));
            Box("glass", new Vector3(4f, 3f, 0.2f), alpha: 0.5f);
            Box("ball", new Vector3(4f, 3f, 0.2f), PrimitiveShape.Sphere);
            Box("book", new Vector3(0.3f, 0.2f, 0.05f));
            Box("off", new Vector3(4f, 3f, 0.2f)).SceneObject.SetActive(false);
        });
        host.World.Scenes.LoadNow(0);
        var occluders = new Occluders();

        occluders.Rebuild(made);
        Assert.Equal(1, occluders.Count);

        // Moving boxes count for the frame they are given, replacing the last frame's.
        occluders.SetMoving(made);
        Assert.Equal(2, occluders.Count);
        occluders.SetMoving([]);
        Assert.Equal(1, occluders.Count);
    }

    private static Vector3 Rand(Random random, float extent) =>
        new((float)((random.NextDouble() * 2) - 1) * extent, (float)((random.NextDouble() * 2) - 1) * extent, (float)((random.NextDouble() * 2) - 1) * extent);

    // Slab test against the unit box the placement maps.
    private static bool SegmentHitsUnitBox(Vector3 from, Vector3 to)
    {
        float t0 = 0f, t1 = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var a = from[axis];
            var d = to[axis] - a;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (MathF.Abs(a) > 0.5f)
                {
                    return false;
                }

                continue;
            }

            var ta = (-0.5f - a) / d;
            var tb = (0.5f - a) / d;
            t0 = MathF.Max(t0, MathF.Min(ta, tb));
            t1 = MathF.Min(t1, MathF.Max(ta, tb));
        }

        return t0 <= t1;
    }
}
