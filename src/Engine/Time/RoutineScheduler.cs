using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Time;

/// <summary>
/// Runs timed routines: iterator methods that yield <see cref="Wait"/>s. A routine's first step
/// runs when it is started; every later step runs in the routine phase of a later frame.
/// Entries are pooled so thousands of waiting routines cost no allocation per frame.
/// </summary>
public sealed class RoutineScheduler
{
    private sealed class Entry
    {
        public long Id;
        public IEnumerator<Wait>? Routine;
        public Component? Owner;
        public WaitKind Kind;
        public double Deadline;
        public long ScheduledFrame;
        public bool Done;

        // Inside MoveNext: a stop then only marks the entry, and the step disposes it when it returns.
        public bool Stepping;
    }

    private readonly GameTime time;
    private readonly Log log;
    private readonly ErrorReporter errors;
    private readonly Stack<Entry> pool = new();

    // Finished entries stay put while a routine step or the frame pass is still using them.
    private readonly CompactingList<Entry> entries;
    private long nextId;

    internal RoutineScheduler(GameTime time, Log log, ErrorReporter errors)
    {
        this.time = time;
        this.log = log;
        this.errors = errors;
        entries = new CompactingList<Entry>(static e => e.Done, Recycle, capacity: 4096);
    }

    /// <summary>Routines started and not yet ended.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < entries.Count; i++)
            {
                if (!entries[i].Done)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Makes room for <paramref name="count"/> routines waiting at once, so reaching that many allocates nothing.</summary>
    public void Reserve(int count)
    {
        if (count <= 0)
        {
            return;
        }

        entries.EnsureCapacity(count);
        for (var i = pool.Count + entries.Count; i < count; i++)
        {
            pool.Push(new Entry());
        }
    }

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            log.Warning($"Routine couldn't be started because the scene object '{owner.SceneObject.Name}' is inactive.");
            (routine as IDisposable)?.Dispose();
            return default;
        }

        var entry = pool.Count > 0 ? pool.Pop() : new Entry();
        entry.Id = ++nextId;
        entry.Routine = routine;
        entry.Owner = owner;
        entry.Done = false;
        entries.Add(entry);
        var id = entry.Id;
        Step(entry);
        entries.CompactIfIdle();
        return new RoutineHandle(id);
    }

    internal void Stop(RoutineHandle handle)
    {
        if (!handle.IsValid)
        {
            return;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Id == handle.Id && !e.Done)
            {
                Finish(e);
                break;
            }
        }

        entries.CompactIfIdle();
    }

    internal bool IsRunning(RoutineHandle handle)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Id == handle.Id)
            {
                return !entries[i].Done;
            }
        }

        return false;
    }

    internal void StopAllOf(Component owner)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Done && ReferenceEquals(e.Owner, owner))
            {
                Finish(e);
            }
        }

        entries.CompactIfIdle();
    }

    /// <summary>Ends every routine whose owner's object is no longer active (hidden or destroyed).</summary>
    internal void StopInactive()
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Done && (e.Owner!.IsDestroyed || !e.Owner.SceneObject.ActiveInHierarchy))
            {
                Finish(e);
            }
        }

        entries.CompactIfIdle();
    }

    internal void Advance()
    {
        entries.BeginPass();
        var frame = time.FrameCount;
        var now = time.Time;
        var realNow = time.RealTimeSinceStartup;

        // Routines started during this pass were already stepped once; leave them to the next frame.
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Done || e.ScheduledFrame >= frame)
            {
                continue;
            }

            var due = e.Kind switch
            {
                WaitKind.ScaledSeconds => Deadline.Reached(now, e.Deadline),
                WaitKind.RealSeconds => Deadline.Reached(realNow, e.Deadline),
                _ => true,
            };

            if (due)
            {
                Step(e);
            }
        }

        entries.EndPass();
    }

    private void Step(Entry e)
    {
        bool more;
        var owner = e.Owner!;
        entries.BeginPass();
        e.Stepping = true;
        try
        {
            more = e.Routine!.MoveNext();
        }
        catch (Exception ex)
        {
            errors.Report(owner, "routine step", ex);
            more = false;
        }
        finally
        {
            e.Stepping = false;
            entries.LeavePass();
        }

        if (!more || e.Done)
        {
            Finish(e);
            return;
        }

        var wait = e.Routine!.Current;
        e.Kind = wait.Kind;
        e.ScheduledFrame = time.FrameCount;

        // NaN or negative seconds would never come due (or mean nothing); wait one frame instead.
        var seconds = float.IsNaN(wait.Seconds) || wait.Seconds < 0f ? 0f : wait.Seconds;
        e.Deadline = wait.Kind switch
        {
            WaitKind.ScaledSeconds => time.Time + seconds,
            WaitKind.RealSeconds => time.RealTimeSinceStartup + seconds,
            _ => 0,
        };
    }

    private void Finish(Entry e)
    {
        e.Done = true;
        if (e.Stepping)
        {
            // Disposing a running iterator would run its finally blocks in the middle of its step.
            return;
        }

        var routine = e.Routine;
        e.Routine = null;
        try
        {
            (routine as IDisposable)?.Dispose();
        }
        catch (Exception ex)
        {
            errors.Report(e.Owner!, "routine end", ex);
        }
    }

    private void Recycle(Entry e)
    {
        e.Owner = null;
        pool.Push(e);
    }
}
