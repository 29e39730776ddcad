namespace HouseEscape.Engine;

/// <summary>Hands out the registry's slot indices, one per type, from any thread.</summary>
internal static class RegistrySlots
{
    private static int count;

    public static int Next() => Interlocked.Increment(ref count) - 1;
}
