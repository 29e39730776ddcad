/*
 * Drives a scrolling list with the wheel, taps, drags and navigation keys, and checks its offset
 * and which rows react. The constructor builds the list and runs one frame; each test then sets
 * input, runs frames through the fixture and reads the offset, the recorded clicks or the selected
 * button. xUnit creates a new instance for each test, so offsets and clicks do not carry over.
 */
using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Engine.Tests.UI;

/// <summary>A 400x300 list at (100, 100) holding ten 100-unit rows, each a button.</summary>
public sealed class ScrollViewTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly List<Button> rows = new();
    private readonly List<int> clicks = new();
    private ScrollView list = null!;

    public ScrollViewTests()
    {
        ui.BuildCanvas((scene, canvas) =>
        {
            var viewport = UiFixture.Rect(scene, canvas, "List", 100, 100, 400, 300);
            viewport.AddComponent<PointerArea>();
            list = viewport.AddComponent<ScrollView>();
            var content = scene.CreateObject("Rows", viewport);
            list.Content = content.AddComponent<RectTransform>();
            for (var i = 0; i < 10; i++)
            {
                var row = scene.CreateObject("Row" + i, content);
                var rt = row.AddComponent<RectTransform>();
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
                rt.AnchoredPosition = new Vector2(0f, -i * 100f);
                // Rows are 300 wide in a 400 wide list, which leaves a strip from x = 400 to 500
                // that no row covers.
                rt.SizeDelta = new Vector2(300f, 100f);
                row.AddComponent<Image>();
                var b = row.AddComponent<Button>();
                // The loop variable is shared by all iterations, so without this copy each
                // listener would add 10.
                var index = i;
                b.OnClick.AddListener(() => clicks.Add(index));
                rows.Add(b);
            }

            list.ContentHeight = 1000f;
        });
        ui.Host.RunFrame();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The default point lies inside the list. Input must be set before RunFrame, which acts on it.
    /// </summary>
    private void Wheel(float notches, float x = 300, float y = 250)
    {
        ui.World.Input.SetPointer(new Vector2(x, y), held: false);
        ui.World.Input.Scroll = notches;
        ui.Host.RunFrame();
    }

    [Fact]
    public void TheWheelOverTheListScrollsItWithinItsEnds()
    {
        // 1000 of content less the 300 high viewport. One notch moves 120, and x = 700 is past the
        // list's right edge at 500, so that notch changes nothing. Twenty notches would move 2400
        // and stop at either end.
        Assert.Equal(700f, list.MaxOffset);
        Wheel(-1);
        Assert.Equal(120f, list.Offset);
        Wheel(-1, x: 700);
        Assert.Equal(120f, list.Offset);
        Wheel(-20);
        Assert.Equal(700f, list.Offset);
        Wheel(20);
        Assert.Equal(0f, list.Offset);
    }

    [Fact]
    public void ARowScrolledOutOfTheListCannotBeClickedWhereItWouldLie()
    {
        // Row 4 lies below the viewport (its top at 400 - 400 = 0 from the canvas's bottom edge, under the list).
        ui.Tap(200, 50);
        // At offset 0 row 3 spans y = 0 to 100, so the tap is within its rect but below the
        // viewport's bottom edge at 100.
        Assert.Empty(clicks);
        ui.Tap(200, 350);
        Assert.Equal([0], clicks);

        list.Offset = 300f;
        ui.Host.RunFrame();
        ui.Tap(200, 350);
        // An offset of 300 lifts row 3 to y = 300 to 400, where row 0 was.
        Assert.Equal([0, 3], clicks);
    }

    [Fact]
    public void ADragOnTheListMovesItWithTheHand()
    {
        // A press between the rows' right edge and the list's: the list itself takes it.
        ui.Pointer(450, 150, held: true);
        ui.Pointer(450, 250, held: true);
        ui.Pointer(450, 250, held: false);
        // The pointer rose by 100, so the content rises with it and the offset grows by the same
        // amount.
        Assert.Equal(100f, list.Offset);
    }

    [Fact]
    public void ARowChosenWithTheKeysIsScrolledIntoView()
    {
        for (var i = 0; i < 6; i++)
        {
            ui.World.Input.Navigate = new Vector2(0f, -1f);
            ui.Host.RunFrame();
        }

        ui.Host.RunFrame();
        var chosen = ui.World.Ui.SelectedButton!;
        var r = chosen.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // Three rows fit at once, so six steps down go past the visible ones. The chosen row must
        // lie wholly between y = 100 and 400, with half a pixel of tolerance.
        Assert.True(r.Y >= 100f - 0.5f && r.Y + r.W <= 400f + 0.5f, $"{chosen.SceneObject.Name} at {r}");
        Assert.True(list.Offset > 0f);
    }
}
