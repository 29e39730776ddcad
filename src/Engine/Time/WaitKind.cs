/*
 * Selects whether a Wait counts one frame, scaled seconds or real seconds.
 */
namespace HouseEscape.Engine.Time;

public enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
}
