namespace HouseEscape.Engine.Journal;

/// <summary>
/// Answers of outside services that change on their own time (a network state read on a timer),
/// pinned once a frame so the game sees one value for the whole frame. A recording reads the live
/// service at the start of each frame; a replay sets the values from the journal instead.
/// </summary>
public sealed class OutsideAnswers
{
    public const int MaxChannels = 16;

    private readonly Func<int>?[] live = new Func<int>?[MaxChannels];
    private readonly int[] values = new int[MaxChannels];

    public int Count { get; private set; }

    /// <summary>Adds a channel answered by <paramref name="read"/>; returns its number. Read once now, unless replaying.</summary>
    public int Add(Func<int> read)
    {
        if (Count == MaxChannels)
        {
            throw new InvalidOperationException("Too many journal channels.");
        }

        live[Count] = read;
        values[Count] = Replaying ? 0 : read();
        return Count++;
    }

    /// <summary>Set while a replay answers in the services' place: the live services are not asked.</summary>
    public bool Replaying { get; set; }

    /// <summary>This frame's answer on <paramref name="channel"/>.</summary>
    public int Value(int channel) => values[channel];

    internal void SampleLive()
    {
        if (Replaying)
        {
            return;
        }

        for (var i = 0; i < Count; i++)
        {
            values[i] = live[i]!();
        }
    }

    internal void Set(int channel, int value)
    {
        if ((uint)channel < MaxChannels)
        {
            values[channel] = value;
        }
    }
}
