using HouseEscape.Engine.Events;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.SceneHooks;

/// <summary>Fires its event list every time it is enabled, including when its object is shown.</summary>
public sealed class OnEnableEvent : Component
{
    public EventList? onEnableEvent = new();

    private Action<Exception>? reportError;

    protected override void OnEnabled()
    {
        // One failing action is logged and the rest still run.
        reportError ??= e => Log.Error($"{e.GetType().Name} in an enable event on '{SceneObject.Name}': {e.Message}");
        onEnableEvent?.Invoke(reportError);
    }
}
