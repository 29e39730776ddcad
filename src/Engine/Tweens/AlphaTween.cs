/*
 * Animates a Graphic's alpha: Begin reads the starting alpha when the tween first runs, and each
 * Apply writes a blend between it and the target.
 */
using HouseEscape.Engine.UI;

namespace HouseEscape.Engine.Tweens;

/// <summary>Fades only the alpha; red, green and blue stay whatever they are each frame.</summary>
internal sealed class AlphaTween : Tween
{
    private readonly Graphic graphic;
    private readonly float to;
    private float from;

    public AlphaTween(Graphic graphic, float to, float duration)
        : base(graphic.World.Tweens, graphic.SceneObject, duration)
    {
        this.graphic = graphic;
        // Math.Clamp passes NaN through, so NaN is caught first and becomes 1.
        this.to = float.IsNaN(to) ? 1f : Math.Clamp(to, 0f, 1f);
    }

    protected internal override void Begin() => from = graphic.Color.A;

    protected internal override void Apply(float easedProgress) =>
        graphic.Color = graphic.Color.WithAlpha(TweenMath.Lerp(from, to, easedProgress));
}
