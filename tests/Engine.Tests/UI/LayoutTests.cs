/*
 * Checks how a canvas picks its scale from the screen size and how rects are placed inside it.
 * Each layout test builds a canvas through UiFixture, sets values on it or on the rects created in
 * the build callback, then reads the computed scale, size or screen rect. Rect values are set in
 * UI units while ScreenRect is in pixels, so the two agree only at scale 1. Y grows upwards from
 * the bottom edge.
 */
using System.Numerics;
using HouseEscape.Engine.UI;

namespace HouseEscape.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(1920, 720, 0f, 1f)]
    [InlineData(1920, 720, 1f, 2f / 3f)]
    [InlineData(1920, 720, 0.5f, 0.8164966f)] // geometric blend, not the average of 1 and 2/3
    public void ScaleFactorFollowsTheScreen(int width, int height, float match, float expected)
    {
        using var ui = new UiFixture(width, height);
        var canvas = ui.BuildCanvas((_, _) => { });
        canvas.MatchWidthOrHeight = match;

        // Against the 1920x1080 reference, a 1920x720 screen has a width ratio of 1 and a height
        // ratio of 2/3. Match 0 takes the width ratio and match 1 the height ratio. Match 0.5
        // gives sqrt(1 * 2/3) = 0.8165.
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(width / expected, canvas.Size.X, 2);
        Assert.Equal(height / expected, canvas.Size.Y, 2);
    }

    [Theory]
    [InlineData(1280, 720, 2f / 3f)] // room enough: the usual scale
    [InlineData(480, 700, 480f / 1700f)] // too narrow: scaled down until 1700 units fit across
    [InlineData(1700, 200, 200f / 600f)] // too low: the height decides
    public void AMinimumSizeScalesTheCanvasDownUntilItFits(int width, int height, float expected)
    {
        using var ui = new UiFixture(width, height);
        var canvas = ui.BuildCanvas((_, _) => { });
        canvas.MinimumSize = new Vector2(1700f, 600f);

        // The minimum only ever lowers the scale. At 480x700 the scale becomes 480/1700 = 0.282,
        // which makes the canvas 1700 by about 2479 units.
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.True(canvas.Size.X >= 1700f - 0.5f && canvas.Size.Y >= 600f - 0.5f, canvas.Size.ToString());
    }

    [Fact]
    public void BadCanvasValuesFallBackAndAZeroScreenStaysFinite()
    {
        using var ui = new UiFixture(0, 0);
        var canvas = ui.BuildCanvas((_, _) => { });
        canvas.ReferenceResolution = new Vector2(0f, float.NaN);
        canvas.MatchWidthOrHeight = float.NaN;

        // A zero width and a NaN height are both replaced, so the reference reads back as the
        // default 1920x1080.
        Assert.Equal(new Vector2(1920f, 1080f), canvas.ReferenceResolution);
        Assert.True(float.IsFinite(canvas.ScaleFactor) && canvas.ScaleFactor > 0f);
    }

    // Canvas 1920x1080 at scale 1: UI units are pixels.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 100f, 100f, 920f, 510f, 100f, 100f)] // centred default
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 1900f, 1060f)] // stretch with margins
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 30f, 40f, 200f, 50f, 30f, 40f, 200f, 50f)] // bottom-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 200f, 50f, 1710f, 1020f, 200f, 50f)] // top-right corner
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 1000f, 1920f, 80f)] // top bar
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 100f, 0f, -200f, 60f, 100f, 0f, 1720f, 60f)] // bottom bar, pivot left
    public void AnchorsPivotAndPositionPlaceTheRect(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var ui = new UiFixture();
        RectTransform? rt = null;
        ui.BuildCanvas((scene, root) =>
        {
            rt = scene.CreateObject("r", root).AddComponent<RectTransform>();
            rt.AnchorMin = new Vector2(aMinX, aMinY);
            rt.AnchorMax = new Vector2(aMaxX, aMaxY);
            rt.Pivot = new Vector2(pivotX, pivotY);
            rt.AnchoredPosition = new Vector2(posX, posY);
            rt.SizeDelta = new Vector2(sizeX, sizeY);
        });

        // Size is the anchor span plus SizeDelta, and the pivot point sits at the same fraction of
        // the span, moved by AnchoredPosition. Centred case: 960 + 10 - 50 = 920 across and 540 +
        // 20 - 50 = 510 up. Bottom bar: 1920 - 200 = 1720 wide, starting at 100 because its pivot
        // is on the left.
        AssertRect(new Vector4(x, y, w, h), rt!.ScreenRect);
        Assert.Equal(new Vector2(w, h), rt.Size);
        Assert.Equal(new Vector2(x + (w / 2f), y + (h / 2f)), rt.ScreenCenter);
    }

    [Fact]
    public void NestedRectsLayOutInTheirParentAndSkipObjectsWithoutARect()
    {
        using var ui = new UiFixture(1280, 720);
        RectTransform? corner = null;
        RectTransform? fill = null;
        ui.BuildCanvas((scene, root) =>
        {
            var panel = UiFixture.Rect(scene, root, "panel", 150f, 150f, 600f, 450f);
            corner = scene.CreateObject("corner", panel).AddComponent<RectTransform>();
            // Anchors and pivot all at (0, 1) tie the rect's top-left corner to the panel's, so
            // the negative Y below moves it down into the panel.
            corner.AnchorMin = corner.AnchorMax = corner.Pivot = new Vector2(0f, 1f);
            corner.AnchoredPosition = new Vector2(15f, -15f);
            corner.SizeDelta = new Vector2(75f, 75f);

            // A plain object between two rects passes its parent's rect through.
            var group = scene.CreateObject("group", panel);
            fill = scene.CreateObject("fill", group).AddComponent<RectTransform>().Stretch();
        });

        // Scale 2/3: the panel is at (100,100) and 400x300 pixels.
        AssertRect(new Vector4(110f, 340f, 50f, 50f), corner!.ScreenRect);
        // In units the corner's bottom edge is 150 + 450 - 15 - 75 = 510, which is 340 pixels at
        // scale 2/3. The stretched rect fills the panel, and its Size stays in units while
        // ScreenRect is in pixels.
        AssertRect(new Vector4(100f, 100f, 400f, 300f), fill!.ScreenRect);
        Assert.Equal(new Vector2(600f, 450f), fill.Size);
    }

    [Fact]
    public void NonFiniteValuesAreIgnored()
    {
        using var ui = new UiFixture();
        RectTransform? rt = null;
        ui.BuildCanvas((scene, root) => rt = UiFixture.Rect(scene, root, "r", 10f, 10f, 50f, 50f).GetComponent<RectTransform>());

        // One bad component rejects the whole vector: the finite 3 is not taken either, and Y
        // stays at 10.
        rt!.AnchoredPosition = new Vector2(float.NaN, 3f);
        rt.SizeDelta = new Vector2(float.PositiveInfinity, 1f);

        AssertRect(new Vector4(10f, 10f, 50f, 50f), rt.ScreenRect);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsClamped(float set, float expected)
    {
        // NaN needs its own handling, since Math.Clamp would return it unchanged.
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// X and Y are the bottom-left corner, Z the width and W the height. Two decimals absorb the
    /// rounding of scales such as 2/3.
    /// </summary>
    private static void AssertRect(Vector4 expected, Vector4 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Z, actual.Z, 2);
        Assert.Equal(expected.W, actual.W, 2);
    }
}
