namespace HouseEscape.Engine.Time;

/// <summary>
/// A real clock that moves only when told to, for hosts that step frames themselves (headless,
/// or a window on a fast clock). Timers made on it (task delays, periodic flushes) fire on the
/// thread that advances it, once it passes their due time, in due order.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private readonly object gate = new();
    private readonly List<Timer> timers = new();
    private DateTimeOffset now;

    public ManualClock(DateTimeOffset start) => now = start;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate)
        {
            return now;
        }
    }

    public override long GetTimestamp() => GetUtcNow().UtcTicks;

    /// <summary>Moves the clock on; a negative span is ignored, since real time never runs back.</summary>
    public void Advance(TimeSpan span)
    {
        DateTimeOffset target;
        lock (gate)
        {
            if (span <= TimeSpan.Zero)
            {
                return;
            }

            now += span;
            target = now;
        }

        FireDue(target);
    }

    // A callback may make or change timers: pick the earliest due one afresh each time.
    private void FireDue(DateTimeOffset target)
    {
        while (TakeDue(target) is { } due)
        {
            due.Fire();
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private Timer? TakeDue(DateTimeOffset target)
    {
        lock (gate)
        {
            Timer? earliest = null;
            foreach (var t in timers)
            {
                if (t.DueAt <= target && (earliest is null || t.DueAt < earliest.DueAt))
                {
                    earliest = t;
                }
            }

            if (earliest is not null)
            {
                if (earliest.Period > TimeSpan.Zero)
                {
                    earliest.DueAt += earliest.Period;
                }
                else
                {
                    timers.Remove(earliest);
                }
            }

            return earliest;
        }
    }

    private sealed class Timer : ITimer
    {
        private readonly ManualClock clock;
        private readonly TimerCallback callback;
        private readonly object? state;

        public Timer(ManualClock clock, TimerCallback callback, object? state)
        {
            this.clock = clock;
            this.callback = callback;
            this.state = state;
        }

        public DateTimeOffset DueAt { get; set; }

        public TimeSpan Period { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.gate)
            {
                clock.timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan || dueTime < TimeSpan.Zero)
                {
                    return true;
                }

                DueAt = clock.now + dueTime;
                Period = period == Timeout.InfiniteTimeSpan || period < TimeSpan.Zero ? TimeSpan.Zero : period;
                clock.timers.Add(this);
            }

            // Due at once: fire now, as a system timer would.
            if (dueTime == TimeSpan.Zero)
            {
                clock.FireDue(clock.GetUtcNow());
            }

            return true;
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (clock.gate)
            {
                clock.timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
