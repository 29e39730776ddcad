using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Objects;

/// <summary>
/// Destroys objects and components: at once, at the end of the frame, or after scaled seconds.
/// A lone component and a whole object go down the same way: disabled calls first, then every
/// component is marked and hears its destroyed call, then the routines and delayed calls of
/// everything destroyed end in one sweep.
/// </summary>
internal sealed class ObjectTeardown
{
    private readonly LifecycleDispatcher lifecycle;
    private readonly RoutineScheduler routines;
    private readonly DelayedCallScheduler delayedCalls;
    private readonly GameTime time;
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(object Target, double Deadline)> timedDestroys = new();

    // A destroyed call may destroy something else at once; each level gets its own list.
    private readonly Stack<List<SceneObject>> buffers = new();
    private bool componentsRemoved;

    public ObjectTeardown(LifecycleDispatcher lifecycle, RoutineScheduler routines, DelayedCallScheduler delayedCalls, GameTime time)
    {
        this.lifecycle = lifecycle;
        this.routines = routines;
        this.delayedCalls = delayedCalls;
        this.time = time;
    }

    /// <summary>Raised when an object is destroyed, after its components' destroyed calls.</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    /// <summary>Raised when a component is destroyed (also for every component of a destroyed object).</summary>
    public event Action<Component>? ComponentDestroyed;

    public void Destroy(SceneObject obj, float delaySeconds)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            timedDestroys.Add((obj, time.Time + delaySeconds));
            return;
        }

        if (!obj.IsDestroyPending)
        {
            obj.IsDestroyPending = true;
            destroyQueue.Add(obj);
        }
    }

    public void Destroy(Component component, float delaySeconds)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            timedDestroys.Add((component, time.Time + delaySeconds));
        }
        else
        {
            componentDestroyQueue.Add(component);
        }
    }

    public void DestroyNow(Component component)
    {
        if (component.IsDestroyed || !component.Attached)
        {
            return;
        }

        lifecycle.Disable(component);
        Retire(component);
        EndTimedWork();
        component.SceneObject.RemoveComponent(component);
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var subtree = Rent();
        obj.CollectSubtree(subtree);

        // Index loops: a disabled call may add components or children to a dying object.
        for (var i = 0; i < subtree.Count; i++)
        {
            var comps = subtree[i].Components;
            for (var j = 0; j < comps.Count; j++)
            {
                lifecycle.Disable(comps[j]);
            }
        }

        // Children made by those calls go down with the rest.
        subtree.Clear();
        obj.CollectSubtree(subtree);
        foreach (var o in subtree)
        {
            o.IsDestroyed = true;
        }

        var changed = Rent();
        obj.RecomputeActivity(changed);
        Return(changed);

        for (var i = 0; i < subtree.Count; i++)
        {
            var comps = subtree[i].Components;
            for (var j = 0; j < comps.Count; j++)
            {
                // One added by a disabled call above still hears its disabled call first.
                lifecycle.Disable(comps[j]);
                Retire(comps[j]);
            }
        }

        EndTimedWork();
        obj.DetachFromParentForDestroy();
        foreach (var o in subtree)
        {
            ObjectDestroyed?.Invoke(o);
        }

        Return(subtree);
    }

    /// <summary>Carries out the destructions that are due: timed ones, then components, then objects.</summary>
    public void RunQueued(SceneManager scenes)
    {
        if (timedDestroys.Count > 0)
        {
            var now = time.Time;
            for (var i = timedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, deadline) = timedDestroys[i];
                if (Deadline.Reached(now, deadline))
                {
                    timedDestroys.RemoveAt(i);
                    if (target is SceneObject o)
                    {
                        DestroyNow(o);
                    }
                    else if (target is Component c)
                    {
                        DestroyNow(c);
                    }
                }
            }
        }

        for (var i = 0; i < componentDestroyQueue.Count; i++)
        {
            DestroyNow(componentDestroyQueue[i]);
        }

        componentDestroyQueue.Clear();

        for (var i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }

        destroyQueue.Clear();

        if (componentsRemoved)
        {
            componentsRemoved = false;
            scenes.DropDestroyedComponents();
        }
    }

    private void Retire(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.IsDestroyed = true;
        if (c.Created)
        {
            lifecycle.Call(c, "destroyed", static x => x.CallDestroyed());
        }

        ComponentDestroyed?.Invoke(c);
    }

    private void EndTimedWork()
    {
        routines.StopInactive();
        delayedCalls.CancelDestroyed();
        componentsRemoved = true;
    }

    private List<SceneObject> Rent() => buffers.Count > 0 ? buffers.Pop() : new List<SceneObject>();

    private void Return(List<SceneObject> list)
    {
        list.Clear();
        buffers.Push(list);
    }
}
