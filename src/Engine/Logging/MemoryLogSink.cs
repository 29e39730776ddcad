namespace HouseEscape.Engine.Logging;

/// <summary>
/// Keeps the latest lines in memory so tests can read what the game said. A ring: once full, each
/// new line replaces the oldest, so a world that runs for hours holds a fixed amount.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    public const int DefaultCapacity = 4096;

    private readonly object gate = new();

    // Grows up to the capacity as lines come, so a short run does not hold the whole ring.
    private LogEntry[] ring;
    private int start;
    private int count;

    public MemoryLogSink(int capacity = DefaultCapacity)
    {
        Capacity = Math.Max(1, capacity);
        ring = new LogEntry[Math.Min(Capacity, 64)];
    }

    public int Capacity { get; }

    /// <summary>Lines that no longer fit and were let go, oldest first.</summary>
    public long Dropped { get; private set; }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                var copy = new LogEntry[count];
                for (var i = 0; i < count; i++)
                {
                    copy[i] = ring[(start + i) % ring.Length];
                }

                return copy;
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (count == ring.Length && ring.Length < Capacity)
            {
                // Not wrapped yet while growing: the kept lines start at 0.
                Array.Resize(ref ring, Math.Min(Capacity, ring.Length * 2));
            }

            if (count < ring.Length)
            {
                ring[(start + count) % ring.Length] = entry;
                count++;
                return;
            }

            ring[start] = entry;
            start = (start + 1) % ring.Length;
            Dropped++;
        }
    }

    public bool Contains(string message, LogLevel? level = null) =>
        Entries.Any(e => e.Message == message && (level is null || e.Level == level));

    public int Count(string message) => Entries.Count(e => e.Message == message);

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public void Clear()
    {
        lock (gate)
        {
            Array.Clear(ring);
            start = 0;
            count = 0;
        }
    }
}
