using System.Runtime.CompilerServices;
namespace HouseEscape.Engine.Time;

/// <summary>
/// A binary min-heap of items keyed by deadline, over one array that only grows, so pushing and
/// popping in steady state allocates nothing. Items that stop waiting are left in place and
/// skipped by the caller when they come out; <see cref="RemoveWhere"/> sweeps them in bulk.
/// </summary>
internal sealed class DeadlineHeap<T>
    where T : class
{
    private Node[] nodes;

    public DeadlineHeap(int capacity = 16)
    {
        nodes = new Node[Math.Max(1, capacity)];
    }

    public int Count { get; private set; }

    /// <summary>The earliest deadline; only meaningful while <see cref="Count"/> is above 0.</summary>
    public double MinDeadline => nodes[0].Deadline;

    public void EnsureCapacity(int capacity)
    {
        if (capacity > nodes.Length)
        {
            Array.Resize(ref nodes, Math.Max(capacity, nodes.Length * 2));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Push(double deadline, long id, T item)
    {
        if (Count == nodes.Length)
        {
            Array.Resize(ref nodes, nodes.Length * 2);
        }

        var i = Count++;
        var node = new Node(deadline, id, item);
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (nodes[parent].Deadline <= deadline)
            {
                break;
            }

            nodes[i] = nodes[parent];
            i = parent;
        }

        nodes[i] = node;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T Pop(out long id)
    {
        var top = nodes[0];
        var last = nodes[--Count];
        nodes[Count] = default;
        if (Count > 0)
        {
            SiftDown(0, last);
        }

        id = top.Id;
        return top.Item;
    }

    /// <summary>Drops every item <paramref name="stale"/> holds for, then restores heap order.</summary>
    public void RemoveWhere(Func<T, long, bool> stale)
    {
        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            if (!stale(nodes[read].Item, nodes[read].Id))
            {
                nodes[write++] = nodes[read];
            }
        }

        Array.Clear(nodes, write, Count - write);
        Count = write;
        for (var i = (Count >> 1) - 1; i >= 0; i--)
        {
            SiftDown(i, nodes[i]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SiftDown(int i, Node node)
    {
        var half = Count >> 1;
        while (i < half)
        {
            var child = (2 * i) + 1;
            var right = child + 1;
            if (right < Count && nodes[right].Deadline < nodes[child].Deadline)
            {
                child = right;
            }

            if (node.Deadline <= nodes[child].Deadline)
            {
                break;
            }

            nodes[i] = nodes[child];
            i = child;
        }

        nodes[i] = node;
    }

    private readonly record struct Node(double Deadline, long Id, T Item);
}
