using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Tweens;

/// <summary>
/// A timeline of callbacks and intervals; a callback fires when the timeline reaches its place,
/// several in one frame if the frame is long. It completes when the timeline has run its length
/// (at once when it is empty). Sequences play once; loop settings do not apply to them.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(double Time, Action Callback)> callbacks = new();
    private double length;
    private int nextCallback;

    internal Sequence(TweenManager manager, SceneObject? owner)
        : base(manager, owner, 0f)
    {
        SetEase(Ease.Linear);
    }

    public Sequence AppendCallback(Action callback)
    {
        callbacks.Add((length, callback));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0f)
        {
            length += seconds;
            Duration = (float)length;
        }

        return this;
    }

    protected internal override void Apply(float easedProgress)
    {
    }

    internal override bool StepBy(float delta)
    {
        ElapsedTime += delta;
        FireUpTo(ElapsedTime);
        return IsActive && Deadline.Reached(ElapsedTime, length);
    }

    internal override void JumpToEnd()
    {
        HasStarted = true;
        FireUpTo(double.PositiveInfinity);
    }

    private void FireUpTo(double time)
    {
        // A callback may kill the sequence (or destroy its owner); nothing fires after that.
        while (nextCallback < callbacks.Count && Deadline.Reached(time, callbacks[nextCallback].Time))
        {
            var callback = callbacks[nextCallback++].Callback;
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Manager.ReportError(this, "callback", e);
            }

            if (!IsActive && time < double.PositiveInfinity)
            {
                return;
            }
        }
    }
}
