namespace HouseEscape.Engine;

/// <summary>
/// What one run of the app keeps by type: the game's accessors (the level controller, the sound
/// board, ...), its "once per run" state and the outside services the host registers before the
/// first scene is built. One per <see cref="World"/>, so two worlds never see each other.
/// </summary>
public sealed class WorldRegistry
{
    // Looked up by the type object, which needs no allocation, so accessors can run every frame.
    private readonly Dictionary<Type, object> values = new();

    /// <summary>The value registered for <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : class => values.TryGetValue(typeof(T), out var value) ? (T)value : null;

    /// <summary>Whether a value is registered for <typeparamref name="T"/>.</summary>
    public bool Has<T>()
        where T : class => Get<T>() is not null;

    /// <summary>Registers <paramref name="value"/> for <typeparamref name="T"/>, replacing any other; null clears.</summary>
    public void Set<T>(T? value)
        where T : class
    {
        if (value is null)
        {
            values.Remove(typeof(T));
        }
        else
        {
            values[typeof(T)] = value;
        }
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
