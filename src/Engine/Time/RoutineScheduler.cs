using System.Runtime.CompilerServices;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Time;

/// <summary>
/// Runs timed routines: iterator methods that yield <see cref="Wait"/>s. A routine's first step
/// runs when it is started; every later step runs in the routine phase of a later frame. Routines
/// that come due in the same frame step in the order they were started.
/// Waits on seconds sit in deadline-ordered queues, so a frame costs what comes due, not what is
/// waiting; entries are pooled so thousands of waiting routines cost no allocation per frame.
/// </summary>
public sealed class RoutineScheduler
{
    private sealed class Entry
    {
        // Unique per start; a pooled entry gets a new one, so references kept elsewhere
        // (queues, the start-order list, the frame's due list) tell a reused entry from theirs.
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

    private readonly record struct Slot(Entry Entry, long Id)
    {
        public bool IsLive => Entry.Id == Id && !Entry.Done;
    }

    // Made with the scheduler: a lambda's cached delegate (or a static field's) is otherwise created
    // on the first sweep, mid-game.
    private readonly Predicate<Slot> slotEnded = static s => !s.IsLive;
    private readonly Func<Entry, long, bool> scaledNodeStale = static (e, id) => e.Id != id || e.Done || e.Kind != WaitKind.ScaledSeconds;
    private readonly Func<Entry, long, bool> realNodeStale = static (e, id) => e.Id != id || e.Done || e.Kind != WaitKind.RealSeconds;

    private readonly GameTime time;
    private readonly Log log;
    private readonly ErrorReporter errors;
    private readonly Stack<Entry> pool = new();

    // Every started routine in start order, for the stops that walk them all; ended ones are swept out in bulk.
    private readonly List<Slot> started;
    private readonly DeadlineHeap<Entry> scaledQueue;
    private readonly DeadlineHeap<Entry> realQueue;
    private List<Slot> nextFrame;
    private List<Slot> nextFrameSpare;
    private List<Slot> deferred;
    private long[] dueIds;
    private Entry[] dueEntries;
    private int walks;
    private long nextId;

    internal RoutineScheduler(GameTime time, Log log, ErrorReporter errors)
    {
        this.time = time;
        this.log = log;
        this.errors = errors;
        // Small to start: worlds are cheap to make, and a scene that needs thousands reserves them.
        const int capacity = 256;
        started = new List<Slot>(capacity);
        scaledQueue = new DeadlineHeap<Entry>(capacity);
        realQueue = new DeadlineHeap<Entry>(64);
        nextFrame = new List<Slot>(64);
        nextFrameSpare = new List<Slot>(64);
        deferred = new List<Slot>(64);
        dueIds = new long[64];
        dueEntries = new Entry[64];

        // The sort's helper is made on first use; have that happen now rather than mid-game.
        Array.Sort(dueIds, dueEntries, 0, 2);
    }

    /// <summary>Routines started and not yet ended.</summary>
    public int Count { get; private set; }

    /// <summary>Makes room for <paramref name="count"/> routines waiting at once, so reaching that many allocates nothing.</summary>
    public void Reserve(int count)
    {
        if (count <= 0)
        {
            return;
        }

        // Ended routines stay in the start-order list and the queues until a sweep: room for both.
        started.EnsureCapacity(2 * count);
        scaledQueue.EnsureCapacity(2 * count);
        realQueue.EnsureCapacity(count);
        nextFrame.EnsureCapacity(count);
        nextFrameSpare.EnsureCapacity(count);
        deferred.EnsureCapacity(count);
        EnsureDueCapacity(count);
        for (var i = pool.Count + Count; i < count; i++)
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
        var id = ++nextId;
        entry.Id = id;
        entry.Routine = routine;
        entry.Owner = owner;
        entry.Done = false;
        Count++;
        started.Add(new Slot(entry, id));
        Step(entry);
        SweepIfWorthIt();
        return new RoutineHandle(id);
    }

    internal void Stop(RoutineHandle handle)
    {
        if (!handle.IsValid)
        {
            return;
        }

        for (var i = 0; i < started.Count; i++)
        {
            var s = started[i];
            if (s.Id == handle.Id)
            {
                if (s.IsLive)
                {
                    Finish(s.Entry);
                }

                break;
            }
        }
    }

    internal bool IsRunning(RoutineHandle handle)
    {
        if (!handle.IsValid)
        {
            return false;
        }

        for (var i = 0; i < started.Count; i++)
        {
            var s = started[i];
            if (s.Id == handle.Id)
            {
                return s.IsLive;
            }
        }

        return false;
    }

    internal void StopAllOf(Component owner)
    {
        // Index loop to the count at the start: an ending routine's finally block may start others.
        walks++;
        var count = started.Count;
        for (var i = 0; i < count; i++)
        {
            var s = started[i];
            if (s.IsLive && ReferenceEquals(s.Entry.Owner, owner))
            {
                Finish(s.Entry);
            }
        }

        walks--;
        SweepIfWorthIt();
    }

    /// <summary>Ends every routine whose owner's object is no longer active (hidden or destroyed).</summary>
    internal void StopInactive()
    {
        walks++;
        var count = started.Count;
        for (var i = 0; i < count; i++)
        {
            var s = started[i];
            if (s.IsLive && (s.Entry.Owner!.IsDestroyed || !s.Entry.Owner.SceneObject.ActiveInHierarchy))
            {
                Finish(s.Entry);
            }
        }

        walks--;
        SweepIfWorthIt();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Advance()
    {
        var frame = time.FrameCount;
        var dueCount = 0;

        // Routines scheduled this frame (started earlier in it) wait for the next frame, whatever their wait.
        var waitingNextFrame = nextFrame;
        nextFrame = nextFrameSpare;
        nextFrameSpare = waitingNextFrame;
        for (var i = 0; i < waitingNextFrame.Count; i++)
        {
            var s = waitingNextFrame[i];
            if (!s.IsLive || s.Entry.Kind != WaitKind.NextFrame)
            {
                continue;
            }

            if (s.Entry.ScheduledFrame >= frame)
            {
                nextFrame.Add(s);
            }
            else
            {
                AddDue(ref dueCount, s.Entry);
            }
        }

        waitingNextFrame.Clear();
        TakeDue(scaledQueue, WaitKind.ScaledSeconds, time.Time, frame, ref dueCount);
        TakeDue(realQueue, WaitKind.RealSeconds, realQueue.Count > 0 ? time.RealTimeSinceStartup : 0, frame, ref dueCount);

        // Steps go in start order, as they would walking every routine. Ids only grow, so they sort that way.
        SortDue(dueCount);

        walks++;
        try
        {
            for (var i = 0; i < dueCount; i++)
            {
                var e = dueEntries[i];

                // An earlier step may have stopped this one, and its entry may since serve a new routine.
                if (e.Id == dueIds[i] && !e.Done)
                {
                    Step(e);
                }
            }
        }
        finally
        {
            walks--;
            Array.Clear(dueEntries, 0, dueCount);
        }

        SweepIfWorthIt();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TakeDue(DeadlineHeap<Entry> queue, WaitKind kind, double now, long frame, ref int dueCount)
    {
        while (queue.Count > 0 && Deadline.Reached(now, queue.MinDeadline))
        {
            var deadline = queue.MinDeadline;
            var e = queue.Pop(out var id);
            if (e.Id != id || e.Done || e.Kind != kind || e.Deadline != deadline)
            {
                continue;
            }

            if (e.ScheduledFrame >= frame)
            {
                deferred.Add(new Slot(e, id));
            }
            else
            {
                AddDue(ref dueCount, e);
            }
        }

        for (var i = 0; i < deferred.Count; i++)
        {
            queue.Push(deferred[i].Entry.Deadline, deferred[i].Id, deferred[i].Entry);
        }

        deferred.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortDue(int count)
    {
        if (count > 32)
        {
            Array.Sort(dueIds, dueEntries, 0, count);
            return;
        }

        // A frame's due list is short and mostly in order already.
        for (var i = 1; i < count; i++)
        {
            var id = dueIds[i];
            var entry = dueEntries[i];
            var j = i - 1;
            while (j >= 0 && dueIds[j] > id)
            {
                dueIds[j + 1] = dueIds[j];
                dueEntries[j + 1] = dueEntries[j];
                j--;
            }

            dueIds[j + 1] = id;
            dueEntries[j + 1] = entry;
        }
    }

    private void AddDue(ref int dueCount, Entry e)
    {
        EnsureDueCapacity(dueCount + 1);
        dueIds[dueCount] = e.Id;
        dueEntries[dueCount] = e;
        dueCount++;
    }

    private void EnsureDueCapacity(int capacity)
    {
        if (capacity > dueIds.Length)
        {
            var size = Math.Max(capacity, dueIds.Length * 2);
            Array.Resize(ref dueIds, size);
            Array.Resize(ref dueEntries, size);
        }
    }

    private void Step(Entry e)
    {
        bool more;
        var owner = e.Owner!;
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
        switch (wait.Kind)
        {
            case WaitKind.ScaledSeconds:
                e.Deadline = time.Time + seconds;
                scaledQueue.Push(e.Deadline, e.Id, e);
                break;
            case WaitKind.RealSeconds:
                e.Deadline = time.RealTimeSinceStartup + seconds;
                realQueue.Push(e.Deadline, e.Id, e);
                break;
            default:
                e.Deadline = 0;
                nextFrame.Add(new Slot(e, e.Id));
                break;
        }
    }

    private void Finish(Entry e)
    {
        if (!e.Done)
        {
            e.Done = true;
            Count--;
        }

        if (e.Stepping)
        {
            // Disposing a running iterator would run its finally blocks in the middle of its step.
            return;
        }

        var routine = e.Routine;
        var owner = e.Owner!;
        e.Routine = null;
        e.Owner = null;

        // Back to the pool before the dispose: nothing refers to it by anything but its old id now.
        pool.Push(e);
        try
        {
            (routine as IDisposable)?.Dispose();
        }
        catch (Exception ex)
        {
            errors.Report(owner, "routine end", ex);
        }
    }

    // Ended routines leave stale references behind; sweep them once they outnumber the live ones,
    // so the sweeps cost a constant share of the work that made them.
    private void SweepIfWorthIt()
    {
        if (walks > 0)
        {
            return;
        }

        var threshold = Count + 256;
        if (started.Count > threshold)
        {
            started.RemoveAll(slotEnded);
        }

        if (scaledQueue.Count > threshold)
        {
            scaledQueue.RemoveWhere(scaledNodeStale);
        }

        if (realQueue.Count > threshold)
        {
            realQueue.RemoveWhere(realNodeStale);
        }
    }
}
