namespace HouseEscape.Engine.Objects;

/// <summary>
/// The schedulers' list of entries: finished entries stay in place while a pass walks the list
/// (a callback may finish or add entries mid-walk) and are dropped in one sweep once no pass is
/// running, keeping order and capacity, so steady frames allocate nothing.
/// </summary>
internal sealed class CompactingList<T>
    where T : class
{
    private readonly List<T> items;
    private readonly Func<T, bool> isFinished;
    private readonly Action<T>? dropped;
    private int passes;

    /// <param name="dropped">Called for each entry swept out, to clear it and hand it back to a pool.</param>
    public CompactingList(Func<T, bool> isFinished, Action<T>? dropped = null, int capacity = 0)
    {
        items = new List<T>(capacity);
        this.isFinished = isFinished;
        this.dropped = dropped;
    }

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item) => items.Add(item);

    public void EnsureCapacity(int capacity) => items.EnsureCapacity(capacity);

    public void BeginPass() => passes++;

    public void EndPass()
    {
        passes--;
        CompactIfIdle();
    }

    /// <summary>Ends a pass without sweeping; for a caller that still holds an entry and sweeps later.</summary>
    public void LeavePass() => passes--;

    public void CompactIfIdle()
    {
        if (passes > 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var item = items[read];
            if (isFinished(item))
            {
                dropped?.Invoke(item);
            }
            else
            {
                items[write++] = item;
            }
        }

        if (write < items.Count)
        {
            items.RemoveRange(write, items.Count - write);
        }
    }
}
