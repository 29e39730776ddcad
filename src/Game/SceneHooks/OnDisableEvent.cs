using HouseEscape.Engine.Events;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.SceneHooks;

/// <summary>Fires its event list every time it is disabled: hidden, unloaded with its scene, or destroyed.</summary>
public sealed class OnDisableEvent : Component
{
    public EventList? onDisableEvent = new();

    private Action<Exception>? reportError;

    protected override void OnDisabled()
    {
        reportError ??= e => Log.Error($"{e.GetType().Name} in a disable event on '{SceneObject.Name}': {e.Message}");
        onDisableEvent?.Invoke(reportError);
    }
}
