namespace HouseEscape.ConfigServer.Collect;

/// <summary>Running totals since the server started, for the dashboard and the log.</summary>
public sealed class CollectorCounters
{
    private long refused;
    private long tooLarge;

    public long Refused => Interlocked.Read(ref refused);

    public long TooLarge => Interlocked.Read(ref tooLarge);

    public void AddRefused(int count) => Interlocked.Add(ref refused, count);

    public void AddTooLarge() => Interlocked.Increment(ref tooLarge);
}
