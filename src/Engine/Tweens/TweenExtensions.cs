using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Engine.Tweens;

/// <summary>
/// Tweens of the things the game animates, running from this frame with the default ease
/// (out-quad); each is owned by the target's scene object.
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Start(new AnchoredPositionTween(rect, to, duration));
    }

    /// <summary>Fades the image's colour alpha, keeping red, green and blue.</summary>
    public static Tween TweenAlpha(this Image image, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Start(new AlphaTween(image, to, duration));
    }

    public static Tween TweenScale(this Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new ScaleTween(transform, to, duration));
    }

    /// <summary>Turns the world rotation to the Euler angles, the shorter way.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new RotationTween(transform, eulerDegrees, local: false, duration));
    }

    /// <summary>Turns the local rotation to the Euler angles (absolute), the shorter way.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new RotationTween(transform, eulerDegrees, local: true, duration));
    }

    private static Tween Start(Tween tween)
    {
        tween.Manager.Add(tween);
        return tween;
    }
}
