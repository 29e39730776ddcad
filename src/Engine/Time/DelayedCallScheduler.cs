/*
 * Keeps delayed calls as pooled entries: Schedule turns a method name into a cached delegate and
 * adds an entry with an absolute deadline, and Advance invokes the entries that have come due.
 * Cancelling only sets Done; Count, IsScheduled and Advance skip such an entry while it is still
 * listed, and Recycle returns it to the pool for a later Schedule. Deadlines are compared with
 * GameTime.Time, so they stand still while the time scale is 0 or a hold is in force.
 */
using System.Reflection;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Time;

/// <summary>
/// Runs a component's own parameterless method, named by a string, after scaled seconds, once
/// or repeating. Calls go on while the object is hidden and end when it is destroyed or cancelled.
/// </summary>
public sealed class DelayedCallScheduler
{
    private sealed class Entry
    {
        public Component? Owner;
        public string Name = "";
        public Action<Component>? Call;
        public double Deadline;
        /// <summary>
        /// Seconds between repeats; zero or less makes the call run once.
        /// </summary>
        public float Period;
        public long ScheduledFrame;
        public bool Done;
    }

    // Open delegates per type and name: a bound delegate per call would allocate on every Invoke.
    private static readonly Dictionary<(Type, string), Action<Component>?> MethodCache = new();
    private static readonly MethodInfo OpenCallFactory = typeof(DelayedCallScheduler).GetMethod(nameof(OpenCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly GameTime time;
    private readonly Log log;
    private readonly ErrorReporter errors;
    private readonly Stack<Entry> pool = new();
    private readonly CompactingList<Entry> entries;

    internal DelayedCallScheduler(GameTime time, Log log, ErrorReporter errors)
    {
        this.time = time;
        this.log = log;
        this.errors = errors;
        entries = new CompactingList<Entry>(static e => e.Done, Recycle);
    }

    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < entries.Count; i++)
            {
                n += entries[i].Done ? 0 : 1;
            }

            return n;
        }
    }

    internal void Schedule(Component owner, string methodName, float delay, float period)
    {
        var call = Find(owner.GetType(), methodName);
        if (call is null)
        {
            log.Warning($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }

        var entry = pool.Count > 0 ? pool.Pop() : new Entry();
        entry.Owner = owner;
        entry.Name = methodName;
        entry.Call = call;
        // An absolute time: at 10 s a delay of 2.5 comes due at 12.5. A negative delay counts as
        // 0.
        entry.Deadline = time.Time + Math.Max(0f, delay);
        entry.Period = period;
        entry.ScheduledFrame = time.FrameCount;
        entry.Done = false;
        entries.Add(entry);
    }

    internal void CancelAll(Component owner)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (ReferenceEquals(e.Owner, owner))
            {
                // Marking is enough to stop a call that Advance has yet to reach in the pass now
                // running.
                e.Done = true;
            }
        }

        entries.CompactIfIdle();
    }

    /// <summary>Cancels the calls of every destroyed component in one sweep.</summary>
    internal void CancelDestroyed()
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Done && e.Owner!.IsDestroyed)
            {
                e.Done = true;
            }
        }

        entries.CompactIfIdle();
    }

    internal void Cancel(Component owner, string methodName)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (ReferenceEquals(e.Owner, owner) && e.Name == methodName)
            {
                e.Done = true;
            }
        }

        entries.CompactIfIdle();
    }

    /// <summary>
    /// A null method name matches any pending call of the owner.
    /// </summary>
    internal bool IsScheduled(Component owner, string? methodName)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Done && ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName))
            {
                return true;
            }
        }

        return false;
    }

    internal void Advance()
    {
        entries.BeginPass();
        var now = time.Time;

        // A call scheduled during this pass (by another call) waits at least until this pass ends,
        // but a zero delay set earlier in the frame runs now.
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Done || !Deadline.Reached(now, e.Deadline))
            {
                continue;
            }

            // An earlier call in this same pass may have destroyed the owner.
            if (e.Owner!.IsDestroyed)
            {
                e.Done = true;
                continue;
            }

            if (e.Period > 0f)
            {
                // Stepping from the old deadline keeps the rhythm free of frame jitter. With
                // deadline 1.0 and period 0.5, a frame at 2.2 runs the call once and moves the
                // deadline to 1.5; later frames catch up one call at a time.
                e.Deadline += e.Period;
            }
            else
            {
                // Set before the call, so the method can schedule itself again and a throw does
                // not make it run twice.
                e.Done = true;
            }

            try
            {
                e.Call!(e.Owner);
            }
            catch (Exception ex)
            {
                // A failing call does not stop the rest of the pass, and a repeating one stays
                // scheduled.
                errors.Report(e.Owner!, $"delayed call {e.Name}", ex);
            }
        }

        entries.EndPass();
    }

    private static Action<Component>? Find(Type type, string name)
    {
        // The cache is static, so schedulers of different worlds share it.
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out var call))
            {
                MethodInfo? method = null;
                // Reflection on a derived type leaves out private methods of its bases, so each
                // level is searched by itself, most derived first. The first match ends the search
                // even if the check below rejects it.
                for (var t = type; t is not null && method is null; t = t.BaseType)
                {
                    method = t.GetMethod(
                        name,
                        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                        Type.EmptyTypes);
                }

                if (method is not null && method.ReturnType == typeof(void) && method.DeclaringType is { } declaring && typeof(Component).IsAssignableFrom(declaring))
                {
                    call = (Action<Component>)OpenCallFactory.MakeGenericMethod(declaring).Invoke(null, [method])!;
                }

                // A failed lookup is stored as null too, so the search is not repeated.
                MethodCache[(type, name)] = call;
            }

            return call;
        }
    }

    private static Action<Component> OpenCall<T>(MethodInfo method)
        where T : Component
    {
        var open = method.CreateDelegate<Action<T>>();
        // The cast holds because T is the method's declaring type, which the owner's type is or
        // derives from.
        return c => open((T)c);
    }

    private void Recycle(Entry e)
    {
        // Dropping the reference keeps a pooled entry from holding a destroyed component in
        // memory.
        e.Owner = null;
        e.Call = null;
        pool.Push(e);
    }
}
