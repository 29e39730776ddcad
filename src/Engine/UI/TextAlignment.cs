/*
 * Sets how a label's text lines up horizontally; TextLabel starts with Center, not the enum's zero
 * value, Left.
 */
namespace HouseEscape.Engine.UI;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
