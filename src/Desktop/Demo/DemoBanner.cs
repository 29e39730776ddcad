/*
 * Waits for the delay after its first frame, then tweens its own RectTransform from wherever it
 * was placed to shownPosition; an object without a RectTransform stays put.
 */
using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Tweens;
using HouseEscape.Engine.UI;

namespace HouseEscape.Desktop.Demo;

/// <summary>Slides its panel down into view shortly after the room opens.</summary>
internal sealed class DemoBanner : Component
{
    public Vector2 shownPosition = new(0f, -40f);
    public float delay = 0.3f;

    protected override void OnFirstFrame() => Invoke(nameof(SlideIn), delay);

    public void SlideIn()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        rect?.TweenAnchoredPosition(shownPosition, 0.6f).SetEase(Ease.OutQuad);
    }
}
