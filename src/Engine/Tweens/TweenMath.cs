/*
 * Blends the tweens' start and target values, holding progress outside 0..1 at the nearer end.
 */
using System.Numerics;

namespace HouseEscape.Engine.Tweens;

/// <summary>Interpolation that lands exactly on both ends.</summary>
internal static class TweenMath
{
    /// <summary>
    /// Returning b outright avoids rounding: from 1e8 to 1, the formula gives 0.
    /// </summary>
    public static float Lerp(float a, float b, float t) => t >= 1f ? b : t <= 0f ? a : a + ((b - a) * t);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t >= 1f ? b : t <= 0f ? a : a + ((b - a) * t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t >= 1f ? b : t <= 0f ? a : a + ((b - a) * t);
}
