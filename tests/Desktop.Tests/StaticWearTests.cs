/*
 * Checks the wear given to static geometry so that like pieces do not look alike.
 * StaticBatcher.Wear turns a position into a texture shift and a shade, and MeshBuilder.Add
 * applies a shift and, on request, grime to the vertices it appends. The first test covers the
 * choice of wear, the second its effect on the mesh, with a plain build of the same wall as the
 * reference.
 */
using System.Numerics;
using HouseEscape.Desktop.Rendering;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Desktop.Tests;

public class StaticWearTests
{
    [Fact]
    public void LikePiecesInDifferentPlacesWearDifferentlyAndTheSameOnEveryRun()
    {
        // Two wall segments of one size side by side, and the doors down a hall.
        var places = new[] { new Vector3(-5f, 1.5f, 0f), new Vector3(5f, 1.5f, 0f), new Vector3(-2f, 1.1f, 3.5f), new Vector3(2f, 1.1f, 3.5f) };
        var wear = places.Select(StaticBatcher.Wear).ToList();

        // Only the texture shifts must differ; two pieces may share a shade.
        Assert.Equal(wear.Count, wear.Select(w => w.UvShift).Distinct().Count());
        Assert.All(wear, w =>
        {
            Assert.InRange(w.UvShift.X, 0f, 1f);
            Assert.InRange(w.UvShift.Y, 0f, 1f);
            Assert.InRange(w.Shade, 0.9f, 1.05f);
        });
        // Worked out a second time from the same places: wear must depend on position alone, or
        // walls would change between runs.
        Assert.Equal(wear, places.Select(StaticBatcher.Wear));
    }

    [Fact]
    public void AGrimyWallIsDarkerLowDownAndItsTextureStartsWhereItIsTold()
    {
        var white = new Raylib_cs.Color(200, 200, 200, 255);
        var wall = new Vector3(4f, 3f, 0.15f);
        // Lifts the 3 unit wall by half its height, so its foot is at y = 0 and its top at y = 3.
        var placement = Matrix4x4.CreateTranslation(0f, 1.5f, 0f);

        var plain = new MeshBuilder();
        plain.Add(PrimitiveShape.Box, wall, placement, white, 1f);
        var worn = new MeshBuilder();
        worn.Add(PrimitiveShape.Box, wall, placement, white, 1f, new Vector2(0.25f, 0.5f), grime: true);

        Assert.All(plain.Colors, c => Assert.Equal(white, c));
        for (var i = 0; i < worn.VertexCount; i++)
        {
            var y = worn.Positions[i].Y;
            // The cast drops the fraction, so the builder has to truncate as well and not round.
            var expected = (byte)(200 * MeshBuilder.GrimeAt(y));
            Assert.Equal(expected, worn.Colors[i].R);
            Assert.Equal(255, worn.Colors[i].A);
            Assert.Equal(plain.Uvs[i] + new Vector2(0.25f, 0.5f), worn.Uvs[i]);
        }

        // The brightest vertex at the foot against the darkest at the top, so the whole lower edge
        // must be darker. With a top of 200 the foot has to stay under 180.
        var foot = worn.Colors.Where((_, i) => worn.Positions[i].Y < 0.01f).Select(c => (int)c.R).Max();
        var head = worn.Colors.Where((_, i) => worn.Positions[i].Y > 2.99f).Select(c => (int)c.R).Min();
        Assert.True(foot < head * 0.9f, $"floor {foot}, top {head}");

        // The next plain piece is not worn by what came before.
        worn.Add(PrimitiveShape.Box, wall, placement, white, 1f);
        Assert.Equal(white, worn.Colors[^1]);
        Assert.Equal(plain.Uvs[^1], worn.Uvs[^1]);
    }
}
