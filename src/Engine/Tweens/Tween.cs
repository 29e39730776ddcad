using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Tweens;

/// <summary>
/// A value animated over time. Advances on scaled time unless told otherwise, starts on the frame
/// it is created (its first advance adds no time and reads the start values), and dies with its
/// owner object.
/// </summary>
public abstract class Tween
{
    protected Tween(TweenManager manager, SceneObject? owner, float duration)
    {
        Manager = manager;
        Owner = owner;
        if (float.IsNaN(duration) || float.IsInfinity(duration))
        {
            manager.Log.Warning($"Tween on '{owner?.Name ?? "?"}' was given the duration {duration}; it jumps to its end.");
            duration = 0f;
        }

        Duration = Math.Max(0f, duration);
    }

    public TweenManager Manager { get; }

    /// <summary>The object whose destruction kills the tween.</summary>
    public SceneObject? Owner { get; }

    public float Duration { get; protected set; }

    public Ease EaseKind { get; private set; } = Ease.OutQuad;

    /// <summary>How many times it plays; negative means for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopMode LoopKind { get; private set; } = LoopMode.Restart;

    public bool UsesRealTime { get; private set; }

    /// <summary>Still running: neither complete nor killed.</summary>
    public bool IsActive { get; internal set; } = true;

    public bool IsComplete { get; internal set; }

    /// <summary>Time played so far, counting loops.</summary>
    public float Elapsed => (float)ElapsedTime;

    internal double ElapsedTime { get; set; }

    internal Action? Completed { get; private set; }

    internal bool HasStarted { get; set; }

    internal bool Added { get; set; }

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

    /// <summary>Moves the tween on by <paramref name="delta"/> seconds; true once it has reached its end.</summary>
    internal virtual bool StepBy(float delta)
    {
        ElapsedTime += delta;
        if (Duration <= 0f || (Loops > 0 && Deadline.Reached(ElapsedTime, (double)Duration * Loops)))
        {
            ApplyEnd();
            return true;
        }

        var cycles = ElapsedTime / Duration;
        var loop = Math.Floor(cycles);
        var progress = (float)(cycles - loop);
        if (LoopKind == LoopMode.Yoyo && ((long)loop & 1) == 1)
        {
            progress = 1f - progress;
        }

        Apply(EaseCurves.Evaluate(EaseKind, progress));
        return false;
    }

    /// <summary>Puts the target where the last loop ends.</summary>
    internal virtual void JumpToEnd()
    {
        if (!HasStarted)
        {
            HasStarted = true;
            Begin();
        }

        ApplyEnd();
    }

    private void ApplyEnd()
    {
        // An even number of yoyo loops ends back at the start.
        var backAtStart = LoopKind == LoopMode.Yoyo && Loops > 0 && Loops % 2 == 0;
        Apply(backAtStart ? 0f : 1f);
    }
}
