/*
 * Moves a RectTransform's anchored position by writing, on each Apply, a blend of the position
 * Begin read and the target.
 */
using System.Numerics;
using HouseEscape.Engine.UI;

namespace HouseEscape.Engine.Tweens;

internal sealed class AnchoredPositionTween : Tween
{
    private readonly RectTransform rect;
    private readonly Vector2 to;
    private Vector2 from;

    public AnchoredPositionTween(RectTransform rect, Vector2 to, float duration)
        : base(rect.World.Tweens, rect.SceneObject, duration)
    {
        this.rect = rect;
        this.to = to;
    }

    /// <summary>
    /// Read when the tween first runs, so moves made since construction are kept.
    /// </summary>
    protected internal override void Begin() => from = rect.AnchoredPosition;

    protected internal override void Apply(float easedProgress) =>
        rect.AnchoredPosition = TweenMath.Lerp(from, to, easedProgress);
}
