/*
 * Selects the form of a Light; Point is zero, so also the enum's default.
 */
namespace HouseEscape.Engine.Rendering;

public enum LightKind
{
    Point,
    Spot,
}
