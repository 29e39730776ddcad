namespace HouseEscape.Engine.Events;

/// <summary>Actions set by a scene, fired at once and in order.</summary>
public sealed class EventList
{
    private readonly List<Action> actions = new();

    public int Count => actions.Count;

    public void Add(Action action) => actions.Add(action);

    public void Remove(Action action) => actions.Remove(action);

    public void Clear() => actions.Clear();

    /// <summary>Fires every action in order; one that throws does not stop the rest.</summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        for (var i = 0; i < actions.Count; i++)
        {
            try
            {
                actions[i]();
            }
            catch (Exception e) when (onError is not null)
            {
                onError(e);
            }
        }
    }
}
