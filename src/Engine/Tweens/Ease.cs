/*
 * Names the curves EaseCurves.Evaluate can apply; unknown values act as OutQuad.
 */
namespace HouseEscape.Engine.Tweens;

public enum Ease
{
    Linear,
    OutQuad,
    InOutQuad,
    OutBounce,
}
