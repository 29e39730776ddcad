using System.Runtime.CompilerServices;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Objects;

/// <summary>
/// Calls components through their life: created, enabled and disabled, first frame, every frame,
/// trigger entered, app paused. Every call is fail-soft: an exception is reported with the object
/// and the component type, and the caller goes on with the next component.
/// </summary>
internal sealed class LifecycleDispatcher
{
    private readonly ErrorReporter errors;
    private readonly RoutineScheduler routines;
    private readonly List<Component> deferredCreation = new();
    private readonly List<Component> startQueue = new();
    private readonly Stack<List<SceneObject>> activityBuffers = new();
    private int deferDepth;
    private long nextSequence;

    public LifecycleDispatcher(ErrorReporter errors, RoutineScheduler routines)
    {
        this.errors = errors;
        this.routines = routines;
    }

    /// <summary>Raised when a component is attached to an object, before its created call.</summary>
    public event Action<Component>? ComponentAttached;

    public void ComponentAdded(Component c)
    {
        c.Sequence = ++nextSequence;
        c.SceneObject.Scene.AddComponent(c);
        ComponentAttached?.Invoke(c);
        if (deferDepth > 0)
        {
            deferredCreation.Add(c);
            return;
        }

        Create(c);
    }

    /// <summary>Holds back created calls while a scene is built, so they see the scene's values in place.</summary>
    public int BeginDeferral()
    {
        deferDepth++;
        return deferredCreation.Count;
    }

    public void EndDeferral(int firstDeferred)
    {
        deferDepth--;
        if (deferDepth > 0)
        {
            return;
        }

        // Take the batch out first: a created call may build another scene, which runs its own batch.
        var batch = deferredCreation.GetRange(firstDeferred, deferredCreation.Count - firstDeferred);
        deferredCreation.RemoveRange(firstDeferred, batch.Count);
        foreach (var c in batch)
        {
            if (!c.IsDestroyed)
            {
                Create(c);
            }
        }
    }

    public void RefreshLive(Component c)
    {
        var should = c.ShouldBeLive;
        if (should && !c.LiveCalled)
        {
            c.LiveCalled = true;
            Call(c, "enabled", static x => x.CallEnabled());
            if (c.LiveCalled && !c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                startQueue.Add(c);
            }
        }
        else if (!should)
        {
            Disable(c);
        }
    }

    /// <summary>Gives a live component its disabled call; nothing for one that is not live.</summary>
    public void Disable(Component c)
    {
        if (c.LiveCalled)
        {
            c.LiveCalled = false;
            Call(c, "disabled", static x => x.CallDisabled());
        }
    }

    /// <summary>After a show, hide or move of <paramref name="obj"/>: enabled and disabled calls, and hidden objects' routines end.</summary>
    public void RefreshActivity(SceneObject obj)
    {
        var changed = activityBuffers.Count > 0 ? activityBuffers.Pop() : new List<SceneObject>();
        obj.RecomputeActivity(changed);
        var anyHidden = false;
        for (var i = 0; i < changed.Count; i++)
        {
            var o = changed[i];
            anyHidden |= !o.ActiveInHierarchy;
            var comps = o.Components;
            for (var j = 0; j < comps.Count; j++)
            {
                if (comps[j].Created)
                {
                    RefreshLive(comps[j]);
                }
            }
        }

        changed.Clear();
        activityBuffers.Push(changed);
        if (anyHidden)
        {
            routines.StopInactive();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RunFirstFrames()
    {
        // Index loop: a first-frame call may make components that get theirs this frame too.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.StartQueued = false;
            if (c.LiveCalled && !c.Started && !c.IsDestroyed)
            {
                c.Started = true;
                Call(c, "first frame", static x => x.CallFirstFrame());
            }
        }

        startQueue.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RunFrames(SceneManager scenes)
    {
        for (var s = 0; s < scenes.WalkCount; s++)
        {
            // Only the components that take every-frame calls: most of a scene's do not.
            var list = scenes.WalkAt(s).FrameList;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.LiveCalled && c.Started)
                {
                    try
                    {
                        c.CallFrame();
                    }
                    catch (Exception e)
                    {
                        errors.Report(c, "frame", e);
                    }
                }
            }
        }
    }

    public void DispatchTriggerEntered(Collider trigger, Collider other)
    {
        DispatchTrigger(trigger.SceneObject, other);
        DispatchTrigger(other.SceneObject, trigger);
    }

    public void NotifyAppPaused(SceneManager scenes, bool paused)
    {
        for (var s = 0; s < scenes.WalkCount; s++)
        {
            var list = scenes.WalkAt(s).ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.LiveCalled && (c.Callbacks & ComponentCallbacks.AppPaused) != 0)
                {
                    try
                    {
                        c.CallAppPaused(paused);
                    }
                    catch (Exception e)
                    {
                        errors.Report(c, "app paused", e);
                    }
                }
            }
        }
    }

    /// <summary>One lifecycle call, fail-soft.</summary>
    public void Call(Component c, string where, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            errors.Report(c, where, e);
        }
    }

    private void Create(Component c)
    {
        c.Created = true;
        Call(c, "created", static x => x.CallCreated());
        if (!c.IsDestroyed)
        {
            RefreshLive(c);
        }
    }

    private void DispatchTrigger(SceneObject target, Collider other)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.LiveCalled && (c.Callbacks & ComponentCallbacks.TriggerEntered) != 0)
            {
                try
                {
                    c.CallTriggerEntered(other);
                }
                catch (Exception e)
                {
                    errors.Report(c, "trigger entered", e);
                }
            }
        }
    }
}
