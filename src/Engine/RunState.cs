namespace HouseEscape.Engine;

/// <summary>
/// The state one run of the app keeps beside its scenes ("once per run" flags, counts, who the
/// run's level controller is): one object per type, made on first use, gone with the world.
/// </summary>
public sealed class RunState
{
    // Looked up by the type object, which needs no allocation, so reads can run every frame.
    private readonly Dictionary<Type, object> values = new();

    /// <summary>The run's <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>()
        where T : class, new()
    {
        if (values.TryGetValue(typeof(T), out var value))
        {
            return (T)value;
        }

        var made = new T();
        values.Add(typeof(T), made);
        return made;
    }

    /// <summary>
    /// The run's <typeparamref name="T"/>, made by <paramref name="make"/> from <paramref name="arg"/> on
    /// first use. Pass a static lambda: a capturing one would allocate on every read.
    /// </summary>
    public T Get<T, TArg>(TArg arg, Func<TArg, T> make)
        where T : class
    {
        if (values.TryGetValue(typeof(T), out var value))
        {
            return (T)value;
        }

        var made = make(arg) ?? throw new InvalidOperationException($"Making the run's {typeof(T).Name} gave nothing.");
        values.Add(typeof(T), made);
        return made;
    }

    /// <summary>Starts the run with <paramref name="value"/> as its <typeparamref name="T"/> (tests and hosts seeding a state).</summary>
    /// <exception cref="InvalidOperationException">The run's <typeparamref name="T"/> was already made.</exception>
    public void Add<T>(T value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!values.TryAdd(typeof(T), value))
        {
            throw new InvalidOperationException($"The run's {typeof(T).Name} was already made; seed it before first use.");
        }
    }
}
