namespace HouseEscape.Engine;

/// <summary>
/// The outside services of one run, by the type they are asked for. The host registers each once,
/// before the first scene is built; from then on the set is frozen, so a component never sees a
/// service appear, change or vanish under it.
/// </summary>
public sealed class Services
{
    // Looked up by the type object, which needs no allocation, so reads can run every frame.
    private readonly Dictionary<Type, object> values = new();

    /// <summary>True once the first scene was built: registering is over.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>Registers <paramref name="service"/> as the run's <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">The set is frozen, or a <typeparamref name="T"/> is registered already.</exception>
    public void Register<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (IsFrozen)
        {
            throw new InvalidOperationException($"Service {typeof(T).Name} registered after the first scene was built; register services before it.");
        }

        if (!values.TryAdd(typeof(T), service))
        {
            throw new InvalidOperationException($"Service {typeof(T).Name} is registered twice.");
        }
    }

    /// <summary>The registered <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">None is registered; the message names the type.</exception>
    public T Require<T>()
        where T : class
        => Find<T>() ?? throw new InvalidOperationException($"No service {typeof(T).Name} is registered in this world.");

    /// <summary>The registered <typeparamref name="T"/>, or null for a service the game can run without.</summary>
    public T? Find<T>()
        where T : class => values.TryGetValue(typeof(T), out var value) ? (T)value : null;

    /// <summary>Ends registration; the world calls this when it builds its first scene.</summary>
    public void Freeze() => IsFrozen = true;
}
