/*
 * Covers the checks MeshData makes on its arrays and what MeshRenderer derives from a mesh and its
 * object's transform: world bounds, and which of two meshes an eye position gets. The renderer
 * tests build a small scene in a HeadlessHost, keep the renderer from the build callback, and
 * query it directly without drawing a frame.
 */
using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Engine.Tests.Rendering;

public sealed class MeshDataTests
{
    private static readonly Color W = Color.White;

    [Fact]
    public void BadMeshesAreRefusedWhenMadeNotWhenDrawn()
    {
        Vector3[] three = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Color[] colors = [W, W, W];
        // Assert.Throws wants the exact exception type, so an index outside 0 to 2 is told apart
        // from arrays of the wrong length. The last three cases are two indices that make no whole
        // triangle, one vector for three positions, and one colour for three positions.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshData(three, three, colors, [0, 1, 3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshData(three, three, colors, [0, -1, 2]));
        Assert.Throws<ArgumentException>(() => new MeshData(three, three, colors, [0, 1]));
        Assert.Throws<ArgumentException>(() => new MeshData(three, [Vector3.UnitZ], colors, [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => new MeshData(three, three, [W], [0, 1, 2]));
    }

    [Fact]
    public void ARendererWithItsOwnMeshIsBoundedByThatMeshWherePlaced()
    {
        using var host = new HeadlessHost();
        MeshRenderer r = null!;
        host.World.Scenes.BuildAdditive("m", scene =>
        {
            var o = scene.CreateObject("figure");
            o.Transform.Position = new Vector3(10f, 0f, 0f);
            o.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
            o.Transform.LocalScale = new Vector3(2f);
            r = o.AddComponent<MeshRenderer>();
            // From the origin to two metres down local -Z: upright under the 90-degree tilt.
            Vector3[] p = [Vector3.Zero, new(0.5f, 0f, -2f), new(-0.5f, 0f, -2f)];
            r.Mesh = new MeshData(p, p, [W, W, W], [0, 1, 2]);
        });

        // Scale 2 makes the length 4 and the half width 1. The tilt turns local -Z into world +Y,
        // so the box runs from y = 0 to 4, x = 9 to 11, and is flat in z.
        var b = r.WorldBounds;
        Assert.Equal(10f, b.Center.X, 4);
        Assert.Equal(0f, b.Min.Y, 4);
        Assert.Equal(4f, b.Max.Y, 4);
        Assert.Equal(1f, b.Extents.X, 4);
        Assert.Equal(0f, b.Extents.Z, 4);
    }

    // The stand-in takes over at its distance from the object's world position, not its parent's
    // or the mesh's centre; without one, or with the default distance, the mesh is always drawn.
    [Theory]
    [InlineData(7.9f, 8f, false)]
    [InlineData(8.1f, 8f, true)]
    [InlineData(50f, float.PositiveInfinity, false)]
    [InlineData(50f, float.NaN, false)]
    public void TheDistantMeshIsChosenByHowFarTheEyeIsFromTheObject(float eyeAway, float from, bool distant)
    {
        using var host = new HeadlessHost();
        MeshRenderer r = null!;
        Vector3[] p = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        var near = new MeshData(p, p, [W, W, W], [0, 1, 2]);
        // Same corners, opposite winding: the two are separate objects, which is what Assert.Same
        // tells apart.
        var far = new MeshData(p, p, [W, W, W], [0, 2, 1]);
        host.World.Scenes.BuildAdditive("m", scene =>
        {
            var parent = scene.CreateObject("parent");
            parent.Transform.Position = new Vector3(0f, 0f, 20f);
            var o = scene.CreateObject("figure", parent);
            o.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
            r = o.AddComponent<MeshRenderer>();
            r.Mesh = near;
            r.DistantMesh = far;
            r.DistantFrom = from;
        });

        // The figure stands at (5, 0, 20) in the world, so the eye is exactly eyeAway from it
        // along z. At 7.9 the parent is about 9.3 away, and measuring from there would wrongly
        // pick the distant mesh.
        var eye = new Vector3(5f, 0f, 20f - eyeAway);
        Assert.Same(distant ? far : near, r.MeshSeenFrom(eye));
        r.DistantMesh = null;
        Assert.Same(near, r.MeshSeenFrom(eye));
    }
}
