namespace HouseEscape.Engine.Time;

/// <summary>
/// One frame's times, captured once when the frame begins. Every scheduler reads these, so two
/// deadlines set in the same frame measure from the same instant however long the frame's work takes.
/// </summary>
public readonly record struct FrameTimes(
    long FrameCount,
    float DeltaTime,
    float UnscaledDeltaTime,
    double Time,
    double UnscaledTime,
    double RealTime);
