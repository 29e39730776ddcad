namespace HouseEscape.Engine.Objects;

/// <summary>Which lifecycle callbacks a component type overrides, looked up once per type.</summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Frame = 1,
    TriggerEntered = 2,
    AppPaused = 4,
}
