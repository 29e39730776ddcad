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
    }

    // Deadlines met within this margin count as reached, so 900 steps of 1/60 s make 15 s.
    private const double DeadlineTolerance = 1e-5;

    private readonly World world;
    private readonly List<Entry> entries = new(4096);
    private readonly Stack<Entry> pool = new();
    private long nextId;

    // While above zero, finished entries stay put: a routine step or the frame pass is still using them.
    private int busy;

    internal RoutineScheduler(World world)
    {
        this.world = world;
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
            world.Log.Warning($"Routine couldn't be started because the scene object '{owner.SceneObject.Name}' is inactive.");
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
        CompactIfIdle();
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

        CompactIfIdle();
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

        CompactIfIdle();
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

        CompactIfIdle();
    }

    internal void Advance()
    {
        busy++;
        var frame = world.Time.FrameCount;
        var now = world.Time.Time;
        var realNow = world.Time.RealTimeSinceStartup;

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
                WaitKind.ScaledSeconds => now + DeadlineTolerance >= e.Deadline,
                WaitKind.RealSeconds => realNow + DeadlineTolerance >= e.Deadline,
                _ => true,
            };

            if (due)
            {
                Step(e);
            }
        }

        busy--;
        CompactIfIdle();
    }

    private void Step(Entry e)
    {
        bool more;
        var owner = e.Owner!;
        busy++;
        try
        {
            more = e.Routine!.MoveNext();
        }
        catch (Exception ex)
        {
            world.ReportException(owner, "routine step", ex);
            more = false;
        }
        finally
        {
            busy--;
        }

        if (!more || e.Done)
        {
            if (!e.Done)
            {
                Finish(e);
            }

            return;
        }

        var wait = e.Routine!.Current;
        e.Kind = wait.Kind;
        e.ScheduledFrame = world.Time.FrameCount;

        // NaN or negative seconds would never come due (or mean nothing); wait one frame instead.
        var seconds = float.IsNaN(wait.Seconds) || wait.Seconds < 0f ? 0f : wait.Seconds;
        e.Deadline = wait.Kind switch
        {
            WaitKind.ScaledSeconds => world.Time.Time + seconds,
            WaitKind.RealSeconds => world.Time.RealTimeSinceStartup + seconds,
            _ => 0,
        };
    }

    private void Finish(Entry e)
    {
        e.Done = true;
        var routine = e.Routine;
        e.Routine = null;
        try
        {
            (routine as IDisposable)?.Dispose();
        }
        catch (Exception ex)
        {
            world.ReportException(e.Owner!, "routine end", ex);
        }
    }

    private void CompactIfIdle()
    {
        if (busy == 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < entries.Count; read++)
        {
            var e = entries[read];
            if (e.Done)
            {
                e.Owner = null;
                pool.Push(e);
            }
            else
            {
                entries[write++] = e;
            }
        }

        if (write < entries.Count)
        {
            entries.RemoveRange(write, entries.Count - write);
        }
    }
}
