namespace HouseEscape.Engine.Time;

/// <summary>Identifies one started timed routine; default means "none was started".</summary>
public readonly record struct RoutineHandle(long Id)
{
    public bool IsValid => Id != 0;
}
