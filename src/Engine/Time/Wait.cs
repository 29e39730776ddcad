namespace HouseEscape.Engine.Time;

/// <summary>What a timed routine waits for before its next step. A struct so yielding it never boxes.</summary>
public readonly record struct Wait(WaitKind Kind, float Seconds)
{
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);

    public static Wait ForSeconds(float seconds) => new(WaitKind.ScaledSeconds, seconds);

    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
}
