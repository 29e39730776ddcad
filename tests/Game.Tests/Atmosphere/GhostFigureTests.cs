/*
 * Checks the ghost's meshes as plain data and then once on a live ghost in a scene. The data tests
 * compare each near mesh with its distant version and check the winding of the triangles. The last
 * test lets the ghost turn to the player for one frame and measures where the hood and the face
 * end up in the world.
 */
using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using HouseEscape.Game.Atmosphere;

namespace HouseEscape.Game.Tests.Atmosphere;

public sealed class GhostFigureTests
{
    /// <summary>
    /// Names instead of meshes, so a failing case says which mesh it was. Named turns them back
    /// into data.
    /// </summary>
    public static TheoryData<string> Meshes => new()
    {
        nameof(GhostFigure.Shroud), nameof(GhostFigure.Veil), nameof(GhostFigure.Face),
        nameof(GhostFigure.DistantShroud), nameof(GhostFigure.DistantVeil), nameof(GhostFigure.DistantFace),
    };

    public static TheoryData<string, string> NearAndFar => new()
    {
        { nameof(GhostFigure.Shroud), nameof(GhostFigure.DistantShroud) },
        { nameof(GhostFigure.Veil), nameof(GhostFigure.DistantVeil) },
        { nameof(GhostFigure.Face), nameof(GhostFigure.DistantFace) },
    };

    /// <summary>
    /// Any name without an arm of its own gives DistantFace, so a new mesh needs an arm here or its
    /// tests would quietly check the wrong one.
    /// </summary>
    private static MeshData Named(string name) => name switch
    {
        nameof(GhostFigure.Shroud) => GhostFigure.Shroud,
        nameof(GhostFigure.Veil) => GhostFigure.Veil,
        nameof(GhostFigure.Face) => GhostFigure.Face,
        nameof(GhostFigure.DistantShroud) => GhostFigure.DistantShroud,
        nameof(GhostFigure.DistantVeil) => GhostFigure.DistantVeil,
        _ => GhostFigure.DistantFace,
    };

    // Far away the figure must cost much less and still stand where and as big as the near one,
    // to a few centimetres (the tatters and folds fall on other slices): the switch between them
    // would otherwise show as a jump.
    [Theory]
    [MemberData(nameof(NearAndFar))]
    public void TheDistantFigureIsCheaperAndTakesTheSameRoom(string near, string far)
    {
        var (n, f) = (Named(near), Named(far));
        // At most two thirds of the near triangles, written as a product to avoid rounding:
        // against 900 near triangles, 600 pass and 601 fail.
        Assert.True(f.TriangleCount * 3 <= n.TriangleCount * 2, $"{far}: {f.TriangleCount} triangles against {n.TriangleCount}");
        Assert.True(Vector3.Distance(n.LocalBounds.Min, f.LocalBounds.Min) < 0.06f, $"{far} reaches lower or wider");
        Assert.True(Vector3.Distance(n.LocalBounds.Max, f.LocalBounds.Max) < 0.06f, $"{far} reaches higher or wider");
    }

    // A triangle wound the wrong way is culled: the player would see through that part of the body.
    [Theory]
    [MemberData(nameof(Meshes))]
    public void EveryTriangleFacesTheWayItsNormalsPoint(string name)
    {
        var mesh = Named(name);
        // An empty mesh would pass the loop below without a single check.
        Assert.True(mesh.TriangleCount > 50);
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (idx[t], idx[t + 1], idx[t + 2]);
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise: (0,0,0), (1,0,0), (0,1,0) gives (0,0,1). A wrongly wound triangle
            // gives the opposite direction.
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                // Degenerate slivers at the poles show nothing either way.
                continue;
            }

            // Only the sign matters, so neither the face vector nor the sum of the three corner
            // normals is brought to unit length.
            Assert.True(Vector3.Dot(face, n[a] + n[b] + n[c]) > 0f, $"{name} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void UnderTheGhostsTurnTheHoodIsUpAndTheFaceLooksAtThePlayer()
    {
        using var host = new HeadlessHost();
        SceneObject ghost = null!;
        SceneObject player = null!;
        host.World.Scenes.BuildAdditive("figure", scene =>
        {
            player = scene.CreateObject("Player");
            player.Transform.Position = new Vector3(-4f, 0f, 3f);
            ghost = scene.CreateObject("Ghost");
            // Raised 0.3 off the ground, so the heights below must be measured from the ghost's
            // origin and not from zero.
            ghost.Transform.Position = new Vector3(2f, 0.3f, -1f);
            var stalker = ghost.AddComponent<Ghost>();
            stalker.player = player;
            // Keeps the ghost from changing place during the test.
            stalker.changePositionInterval = 1000f;
        });
        // The ghost turns towards the player in this frame, so its matrix is read only afterwards.
        host.RunFrame();

        var toWorld = ghost.Transform.LocalToWorld;
        var origin = ghost.Transform.Position;
        var shroud = GhostFigure.Shroud.LocalBounds;
        // The top is taken from the turned vertices, because a corner of a turned bounding box can
        // lie higher than any point of the mesh.
        var top = float.MinValue;
        foreach (var v in GhostFigure.Shroud.Positions)
        {
            top = MathF.Max(top, Vector3.Transform(v, toWorld).Y);
        }

        Assert.Equal(origin.Y + GhostFigure.Height, top, 2);
        // The middle of the body must be well above the origin, which fails for a figure hanging
        // upside down.
        Assert.True(Vector3.Transform(shroud.Center, toWorld).Y > origin.Y + 0.5f);

        var face = Vector3.Transform(GhostFigure.Face.LocalBounds.Center, toWorld);
        Assert.InRange(face.Y - origin.Y, 1.5f, 1.85f);
        // Flattened to the ground plane, so a height difference cannot tilt the direction. From
        // the ghost to the player is (-6, 0, 4), or about (-0.83, 0, 0.55) at unit length.
        var toPlayer = Vector3.Normalize(new Vector3(player.Transform.Position.X - origin.X, 0f, player.Transform.Position.Z - origin.Z));
        var faceOut = new Vector3(face.X - origin.X, 0f, face.Z - origin.Z);
        // faceOut keeps its length, so the product is a distance: the centre of the face lies more
        // than 0.04 from the ghost's axis towards the player.
        Assert.True(Vector3.Dot(faceOut, toPlayer) > 0.04f, "the face is on the player's side of the ghost");
    }
}
