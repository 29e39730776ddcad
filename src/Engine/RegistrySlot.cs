namespace HouseEscape.Engine;

/// <summary>
/// A process-wide index per registered type, so a registry lookup is an array read. It holds no
/// game state: every world keeps its own values at these indices.
/// </summary>
internal static class RegistrySlot<T>
{
    public static readonly int Index = RegistrySlots.Next();
}
