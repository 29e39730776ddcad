using HouseEscape.Engine.Events;

namespace HouseEscape.Engine.UI;

/// <summary>
/// A button's click: listeners bound by the scene and listeners added at run time are kept apart;
/// the scene's fire first, and removing run-time listeners leaves the scene's in place.
/// </summary>
public sealed class ClickEvent
{
    private readonly List<Action> runtime = new();

    public EventList SceneListeners { get; } = new();

    public int RuntimeListenerCount => runtime.Count;

    public void AddListener(Action listener) => runtime.Add(listener);

    public void RemoveListener(Action listener) => runtime.Remove(listener);

    public void RemoveAllListeners() => runtime.Clear();

    public void Invoke(Action<Exception>? onError = null)
    {
        SceneListeners.Invoke(onError);

        // A listener may add or remove listeners; fire the ones present when the click came.
        var count = runtime.Count;
        for (var i = 0; i < count && i < runtime.Count; i++)
        {
            try
            {
                runtime[i]();
            }
            catch (Exception e) when (onError is not null)
            {
                onError(e);
            }
        }
    }
}
