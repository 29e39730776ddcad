using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Tweens;

/// <summary>A timeline of callbacks and intervals; a callback fires when the timeline reaches its place.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Time, Action Callback)> callbacks = new();
    private int nextCallback;

    internal Sequence(TweenManager manager, SceneObject? owner)
        : base(manager, owner, 0f)
    {
        SetEase(Ease.Linear);
    }

    public Sequence AppendCallback(Action callback)
    {
        callbacks.Add((Duration, callback));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Fires every callback whose time is at or before <paramref name="time"/>.</summary>
    internal void FireUpTo(float time, Action<Exception> onError)
    {
        while (nextCallback < callbacks.Count && callbacks[nextCallback].Time <= time + 1e-6f)
        {
            var cb = callbacks[nextCallback++].Callback;
            try
            {
                cb();
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
    }

    protected internal override void Apply(float easedProgress)
    {
    }
}
