/*
 * Checks the easing curves as pure functions from progress to eased progress. One test compares
 * chosen points with known values, including odd input. The other walks each named curve in small
 * steps to catch jumps and wrong ends.
 */
using HouseEscape.Engine.Tweens;

namespace HouseEscape.Engine.Tests.Tweens;

public class EaseCurvesTests
{
    /// <summary>
    /// OutQuad is 1 - (1 - t)², so 0.25 gives 1 - 0.5625 = 0.4375. Progress outside 0 to 1 is
    /// clamped, NaN counts as 0, and an undefined ease behaves as OutQuad.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.OutBounce, 0.95f, 0.984531f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutQuad, -0.5f, 0f)]
    [InlineData(Ease.OutBounce, 1.5f, 1f)]
    [InlineData(Ease.OutQuad, float.NaN, 0f)]
    [InlineData((Ease)99, 0.5f, 0.75f)]
    public void CurveValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutBounce)]
    public void EveryCurveStartsAtZeroEndsAtOneAndIsContinuous(Ease ease)
    {
        var previous = EaseCurves.Evaluate(ease, 0f);
        Assert.Equal(0f, previous);
        for (var i = 1; i <= 1000; i++)
        {
            var v = EaseCurves.Evaluate(ease, i / 1000f);
            Assert.InRange(v, 0f, 1f);
            // The steepest part of OutBounce moves about 0.0055 per step of 0.001, so 0.02 leaves
            // room for slope but not for a break between pieces.
            Assert.True(MathF.Abs(v - previous) < 0.02f, $"{ease} jumps at {i / 1000f}");
            previous = v;
        }

        Assert.Equal(1f, previous);
    }
}
