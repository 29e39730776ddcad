/*
 * Animates a Transform's local scale from the value Begin reads to the target, leaving the timing
 * and easing to Tween.
 */
using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Tweens;

internal sealed class ScaleTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3 to;
    private Vector3 from;

    public ScaleTween(Transform transform, Vector3 to, float duration)
        : base(transform.SceneObject.World.Tweens, transform.SceneObject, duration)
    {
        this.transform = transform;
        this.to = to;
    }

    /// <summary>
    /// Apply depends on this value, also for a yoyo tween with an even loop count, which ends back
    /// on it.
    /// </summary>
    protected internal override void Begin() => from = transform.LocalScale;

    protected internal override void Apply(float easedProgress) =>
        transform.LocalScale = TweenMath.Lerp(from, to, easedProgress);
}
