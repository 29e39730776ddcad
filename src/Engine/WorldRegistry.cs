namespace HouseEscape.Engine;

/// <summary>
/// What one run of the app keeps by type: the game's accessors (the level controller, the sound
/// board, ...), its "once per run" state and the outside services the host registers before the
/// first scene is built. One per <see cref="World"/>, so two worlds never see each other.
/// </summary>
public sealed class WorldRegistry
{
    private object?[] slots = new object?[16];

    /// <summary>The value registered for <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : class
    {
        var index = RegistrySlot<T>.Index;
        return index < slots.Length ? (T?)slots[index] : null;
    }

    /// <summary>Whether a value is registered for <typeparamref name="T"/>.</summary>
    public bool Has<T>()
        where T : class => Get<T>() is not null;

    /// <summary>Registers <paramref name="value"/> for <typeparamref name="T"/>, replacing any other; null clears.</summary>
    public void Set<T>(T? value)
        where T : class
    {
        var index = RegistrySlot<T>.Index;
        if (index >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        }

        slots[index] = value;
    }

    /// <summary>Clears the slot only while it still holds <paramref name="expected"/>; true if it did.</summary>
    public bool Clear<T>(T expected)
        where T : class
    {
        if (!ReferenceEquals(Get<T>(), expected))
        {
            return false;
        }

        Set<T>(null);
        return true;
    }

    /// <summary>The run's state of type <typeparamref name="T"/>, made on first use.</summary>
    public T GetOrCreate<T>()
        where T : class, new()
    {
        var value = Get<T>();
        if (value is null)
        {
            value = new T();
            Set(value);
        }

        return value;
    }
}
