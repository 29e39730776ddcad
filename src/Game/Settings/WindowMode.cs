/*
 * Lists three window choices; Windowed is 0, so a default value is windowed.
 */
namespace HouseEscape.Game.Settings;

public enum WindowMode
{
    Windowed,
    Borderless,
    Fullscreen,
}
