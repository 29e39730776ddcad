using System.Runtime.CompilerServices;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Tweens;

/// <summary>
/// Advances every running tween once per frame, after timed routines and delayed calls.
/// A tween's first advance adds no time, so it starts on the frame it is made. Tweens made
/// during the advance itself (from a callback) get that first advance in the same pass, since
/// they too were made this frame. Finished tweens are dropped in place, without reallocating.
/// </summary>
public sealed class TweenManager
{
    // Instant tweens that keep making instant tweens would never let the pass end.
    private const int MaxAddedPerPass = 10_000;

    private readonly GameTime time;
    private readonly ErrorReporter errors;
    private readonly CompactingList<Tween> tweens = new(static t => !t.IsActive, capacity: 256);

    internal TweenManager(GameTime time, Log log, ErrorReporter errors)
    {
        this.time = time;
        Log = log;
        this.errors = errors;
    }

    /// <summary>Tweens still running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < tweens.Count; i++)
            {
                if (tweens[i].IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Log Log { get; }

    /// <summary>An empty sequence, running from this frame, that dies with <paramref name="owner"/>.</summary>
    public Sequence Sequence(SceneObject? owner)
    {
        var s = new Sequence(this, owner);
        Add(s);
        return s;
    }

    public void Add(Tween tween)
    {
        if (tween.Added || !tween.IsActive)
        {
            return;
        }

        tween.Added = true;
        tweens.Add(tween);
    }

    /// <summary>Kills the owner's tweens without calling them back.</summary>
    public void KillAll(SceneObject owner)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && ReferenceEquals(t.Owner, owner))
            {
                t.IsActive = false;
            }
        }

        tweens.CompactIfIdle();
    }

    internal void Kill(Tween tween, bool complete)
    {
        if (!tween.IsActive)
        {
            return;
        }

        tween.IsActive = false;
        if (complete)
        {
            try
            {
                tween.JumpToEnd();
            }
            catch (Exception e)
            {
                ReportError(tween, "update", e);
            }

            tween.IsComplete = true;
            CallCompleted(tween);
        }

        tweens.CompactIfIdle();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Advance()
    {
        tweens.BeginPass();
        var scaled = time.DeltaTime;
        var real = time.UnscaledDeltaTime;
        var limit = tweens.Count + MaxAddedPerPass;
        for (var i = 0; i < tweens.Count; i++)
        {
            if (i == limit)
            {
                Log.Warning($"More than {MaxAddedPerPass} tweens were started by tween callbacks in one frame; the rest start next frame.");
                break;
            }

            var t = tweens[i];
            if (!t.IsActive)
            {
                continue;
            }

            if (t.Owner is { IsDestroyed: true })
            {
                t.IsActive = false;
                continue;
            }

            bool done;
            try
            {
                float delta;
                if (!t.HasStarted)
                {
                    t.HasStarted = true;
                    delta = 0f;
                    t.Begin();
                }
                else
                {
                    delta = t.UsesRealTime ? real : scaled;
                }

                done = t.StepBy(delta);
            }
            catch (Exception e)
            {
                ReportError(t, "update", e);
                t.IsActive = false;
                continue;
            }

            if (done && t.IsActive)
            {
                t.IsActive = false;
                t.IsComplete = true;
                CallCompleted(t);
            }
        }

        tweens.EndPass();
    }

    internal void ReportError(Tween tween, string where, Exception e) => errors.Report(tween.GetType(), tween.Owner?.Name, where, e);

    private void CallCompleted(Tween tween)
    {
        var callback = tween.Completed;
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            ReportError(tween, "completion", e);
        }
    }
}
