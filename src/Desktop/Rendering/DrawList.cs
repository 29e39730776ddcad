namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// One frame's draw order, kept apart from any GPU work so it can be checked on its own. Opaque
/// pieces come first, nearest first, so the depth test turns hidden pixels away before they are
/// shaded; floors and ceilings follow, since they seldom hide anything; translucent pieces come
/// last, farthest first, so they blend over what is behind them. A distance that is not finite
/// sorts to the end of its group.
/// </summary>
internal sealed class DrawList
{
    private const byte OpaqueTier = 0;
    private const byte FlatTier = 1;
    private const byte TranslucentTier = 2;

    private static readonly Comparison<Entry> ByTierThenKey = static (a, b) =>
        a.Tier != b.Tier ? a.Tier.CompareTo(b.Tier) : a.Key.CompareTo(b.Key);

    private Entry[] entries;

    public DrawList(int capacity = 128)
    {
        entries = new Entry[Math.Max(4, capacity)];
    }

    public int Count { get; private set; }

    /// <summary>Entries before this index are opaque (floors included); the rest are translucent.</summary>
    public int OpaqueCount { get; private set; }

    /// <summary>The caller's item at a sorted position.</summary>
    public int this[int index] => entries[index].Item;

    public void Clear()
    {
        Count = 0;
        OpaqueCount = 0;
    }

    /// <summary>An opaque piece; <paramref name="nearestDistance"/> is from the eye to its nearest point.</summary>
    public void AddOpaque(int item, float nearestDistance, bool flat = false) =>
        Push(item, flat ? FlatTier : OpaqueTier, Finite(nearestDistance));

    /// <summary>A translucent piece; <paramref name="distance"/> is from the eye to its centre.</summary>
    public void AddTranslucent(int item, float distance) =>
        Push(item, TranslucentTier, float.IsFinite(distance) ? -distance : float.MaxValue);

    /// <summary>Puts the entries in drawing order; call once after adding.</summary>
    public void Sort()
    {
        entries.AsSpan(0, Count).Sort(ByTierThenKey);
        var opaque = 0;
        while (opaque < Count && entries[opaque].Tier != TranslucentTier)
        {
            opaque++;
        }

        OpaqueCount = opaque;
    }

    private static float Finite(float key) => float.IsFinite(key) ? key : float.MaxValue;

    private void Push(int item, byte tier, float key)
    {
        if (Count == entries.Length)
        {
            // Grows with the scene, not per frame.
            Array.Resize(ref entries, entries.Length * 2);
        }

        entries[Count++] = new Entry(item, tier, key);
    }

    private readonly record struct Entry(int Item, byte Tier, float Key);
}
