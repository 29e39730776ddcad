/*
 * Finds by reflection which of three callbacks a component type overrides and keeps the answer as
 * flags per type. Component.Attach asks through For, so later attaches of a known type skip the
 * reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace HouseEscape.Engine.Objects;

internal static class ComponentCallbacksCache
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> Cache = new();

    public static ComponentCallbacks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static ComponentCallbacks Compute(Type type)
    {
        var result = ComponentCallbacks.None;
        if (Overrides(type, "OnFrame", Type.EmptyTypes))
        {
            result |= ComponentCallbacks.Frame;
        }

        if (Overrides(type, "OnTriggerEntered", [typeof(Physics.Collider)]))
        {
            result |= ComponentCallbacks.TriggerEntered;
        }

        if (Overrides(type, "OnAppPaused", [typeof(bool)]))
        {
            result |= ComponentCallbacks.AppPaused;
        }

        return result;
    }

    // By signature: a game class may have its own overloads of these names.
    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        // Finds the most derived match, so an override in an intermediate base class counts too.
        // Renaming a callback without its string here gives null, and the flag stays unset.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
