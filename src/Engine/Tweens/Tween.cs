using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Tweens;

/// <summary>
/// A value animated over time. Advances on scaled time unless told otherwise, starts on the frame
/// it is created (its first advance adds no time), and dies with its owner object.
/// </summary>
public abstract class Tween
{
    protected Tween(TweenManager manager, SceneObject? owner, float duration)
    {
        Manager = manager;
        Owner = owner;
        Duration = duration;
    }

    public TweenManager Manager { get; }

    /// <summary>The object whose destruction kills the tween.</summary>
    public SceneObject? Owner { get; }

    public float Duration { get; protected set; }

    public Ease EaseKind { get; private set; } = Ease.OutQuad;

    public int Loops { get; private set; } = 1;

    public LoopMode LoopKind { get; private set; } = LoopMode.Restart;

    public bool UsesRealTime { get; private set; }

    public bool IsActive { get; internal set; } = true;

    public bool IsComplete { get; internal set; }

    /// <summary>Time played so far, counting loops.</summary>
    public float Elapsed { get; internal set; }

    internal Action? Completed { get; private set; }

    internal bool HasStarted { get; set; }

    public Tween SetEase(Ease ease)
    {
        EaseKind = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times; -1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopMode mode = LoopMode.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopKind = mode;
        return this;
    }

    public Tween SetRealTime(bool realTime = true)
    {
        UsesRealTime = realTime;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        Completed = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and calls back.</summary>
    public void Kill(bool complete = false) => Manager.Kill(this, complete);

    /// <summary>Applies the eased progress 0..1 of the current loop to the target.</summary>
    protected internal abstract void Apply(float easedProgress);

    /// <summary>Called once, on the tween's first advance, to read start values.</summary>
    protected internal virtual void Begin()
    {
    }
}
