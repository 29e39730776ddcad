/*
 * Shapes a tween's linear progress: Evaluate settles both ends itself, so the curve formulas only
 * see values strictly between 0 and 1.
 */
namespace HouseEscape.Engine.Tweens;

/// <summary>The ease curves: progress 0..1 in, eased progress out (0 at 0, 1 at 1).</summary>
public static class EaseCurves
{
    public static float Evaluate(Ease ease, float t)
    {
        // The negated test also catches NaN, which would fail a plain t <= 0 check.
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InOutQuad:
                // The halves meet at 0.5; for t = 0.75 the second gives 1 - 0.5 * 0.5 / 2 = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (((-2f * t) + 2f) * ((-2f * t) + 2f) / 2f);
            case Ease.OutBounce:
                return OutBounce(t);
            default:
                // OutQuad, and the default for any value we do not know.
                return t * (2f - t);
        }
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        // Each arc starts at 1, where the previous one ended: at t = 1/d this gives 0.25 + 0.75.
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
