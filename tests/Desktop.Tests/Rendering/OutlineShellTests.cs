/*
 * Checks the two sums behind the outline highlight: how far OutlinePass pulls it toward the eye,
 * and how GrownOwn enlarges a mesh's world matrix.
 */
using System.Numerics;
using HouseEscape.Desktop.Rendering;
using HouseEscape.Game.Scenes.Level.Props;

namespace HouseEscape.Desktop.Tests.Rendering;

/// <summary>
/// At distance 3 a factor of 0.9 is a pull of 0.3. At 0.4 the same pull would leave only 0.25, so
/// the factor stops at 0.5. Zero and NaN give 1, which is no pull.
/// </summary>
public sealed class OutlineShellTests
{
    [Theory]
    [InlineData(3f, 0.9f)]
    [InlineData(0.4f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void TheHighlightIsPulledTowardTheEyeByAFixedWayNeverPastHalf(float distance, float factor) =>
        Assert.Equal(factor, OutlinePass.PullFactor(distance), 4);

    [Fact]
    public void AnOwnMeshShellGrowsByTheWidthOnEverySideOfItsBounds()
    {
        var mesh = KeyModel.Mesh;
        var world = Matrix4x4.CreateScale(KeyModel.Size) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        // The width is in world units: the 0.01 must come out the same after the key's own scale.
        var grown = OutlinePass.GrownOwn(mesh, world, 0.01f);
        var b = mesh.LocalBounds;
        var min = Vector3.Transform(b.Min, grown);
        var max = Vector3.Transform(b.Max, grown);
        var plainMin = Vector3.Transform(b.Min, world);
        var plainMax = Vector3.Transform(b.Max, world);
        Assert.Equal(0.01f, plainMin.X - min.X, 4);
        Assert.Equal(0.01f, max.Y - plainMax.Y, 4);
        Assert.Equal(0.01f, max.Z - plainMax.Z, 4);
    }
}
