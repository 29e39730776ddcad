using System.Runtime.ExceptionServices;

namespace HouseEscape.Engine.Events;

/// <summary>Actions set by a scene, fired at once and in order.</summary>
public sealed class EventList
{
    private readonly List<Action> actions = new();
    private Action[] snapshot = [];
    private bool dirty;

    public int Count => actions.Count;

    public void Add(Action action)
    {
        actions.Add(action);
        dirty = true;
    }

    public void Remove(Action action)
    {
        dirty |= actions.Remove(action);
    }

    public void Clear()
    {
        actions.Clear();
        dirty = true;
    }

    /// <summary>
    /// Fires every action in order; one that throws does not stop the rest. Changes made while
    /// firing count from the next time. Failures go to <paramref name="onError"/>; without one,
    /// the first failure is rethrown once every action has run, so the caller can log it.
    /// </summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        if (dirty)
        {
            // Rebuilt only after a change, so firing costs nothing in steady state.
            snapshot = actions.ToArray();
            dirty = false;
        }

        var fired = snapshot;
        ExceptionDispatchInfo? first = null;
        for (var i = 0; i < fired.Length; i++)
        {
            try
            {
                fired[i]();
            }
            catch (Exception e)
            {
                if (onError is not null)
                {
                    onError(e);
                }
                else
                {
                    first ??= ExceptionDispatchInfo.Capture(e);
                }
            }
        }

        first?.Throw();
    }
}
