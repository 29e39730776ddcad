using System.Collections.Concurrent;

namespace HouseEscape.Engine.Journal;

/// <summary>
/// What outside services answer, as the journal sees it. Two kinds:
/// states that change on their own time (a network state read on a timer), pinned once a frame
/// on numbered channels; and answers by name: one the game asks for and gets at once
/// (<see cref="Ask"/>: a new id, the values a service holds), or one that comes later
/// (<see cref="Later"/>: a fetch, a purchase, a review sheet). A later answer reaches the game at
/// the end of the frame it is recorded in, whichever thread brought it, so a replay can hand it
/// over at the same point. A replay answers from the journal and never asks the live service.
/// </summary>
public sealed class OutsideAnswers
{
    public const int MaxChannels = 16;

    /// <summary>The longest named answer kept whole; longer ones are cut (and the replay may then differ).</summary>
    public const int MaxAnswerChars = 8000;

    private readonly ConcurrentQueue<(string Channel, string Value, Action<string> Deliver)> arrived = new();
    private readonly Dictionary<string, Queue<string>> replayedAsks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<Action<string>>> waiting = new(StringComparer.Ordinal);
    private readonly List<(string Channel, string Value)> replayedLater = new();
    private readonly object noted = new();
    private readonly List<(bool Later, string Channel, string Value)> toRecord = new();

    /// <summary>Set while a recorder writes the answers down; otherwise later answers go straight through.</summary>
    public bool Recording { get; set; }

    /// <summary>Raised with the channel of a named answer the replay lacked (the run asked for more than the recording did).</summary>
    public event Action<string>? Missing;

    /// <summary>
    /// The answer on <paramref name="channel"/>: from <paramref name="live"/>, noted for the journal;
    /// on replay the next recorded one (empty when the journal has none left).
    /// </summary>
    public string Ask(string channel, Func<string> live)
    {
        if (Replaying)
        {
            if (replayedAsks.TryGetValue(channel, out var queue) && queue.TryDequeue(out var recorded))
            {
                return recorded;
            }

            Missing?.Invoke(channel);
            return "";
        }

        var value = live();
        if (Recording)
        {
            lock (noted)
            {
                toRecord.Add((false, channel, value));
            }
        }

        return value;
    }

    /// <summary>
    /// Starts a later answer on <paramref name="channel"/>: <paramref name="live"/> is given a callback to
    /// call (on any thread) with the answer; <paramref name="deliver"/> gets it on the main thread at the
    /// end of a frame. On replay the live service is not asked: the recorded answer is delivered instead.
    /// </summary>
    public void Later(string channel, Action<Action<string>> live, Action<string> deliver)
    {
        if (Replaying)
        {
            if (!waiting.TryGetValue(channel, out var queue))
            {
                waiting[channel] = queue = new Queue<Action<string>>();
            }

            queue.Enqueue(deliver);
            return;
        }

        live(value =>
        {
            if (Recording)
            {
                arrived.Enqueue((channel, value, deliver));
            }
            else
            {
                deliver(value);
            }
        });
    }

    /// <summary>
    /// Main thread, end of frame: hands over the later answers that arrived and gives
    /// <paramref name="write"/> every answer of the frame (true for a later one) in the order it came.
    /// </summary>
    internal void EndFrame(Action<bool, string, string> write)
    {
        // Later answers first: what their receivers ask for at once belongs to this frame too.
        while (arrived.TryDequeue(out var a))
        {
            write(true, a.Channel, a.Value);
            a.Deliver(a.Value);
        }

        lock (noted)
        {
            for (var i = 0; i < toRecord.Count; i++)
            {
                write(toRecord[i].Later, toRecord[i].Channel, toRecord[i].Value);
            }

            toRecord.Clear();
        }
    }

    /// <summary>Replay: an answer the journal holds for the frame about to play.</summary>
    internal void Replayed(bool later, string channel, string value)
    {
        if (later)
        {
            replayedLater.Add((channel, value));
            return;
        }

        if (!replayedAsks.TryGetValue(channel, out var queue))
        {
            replayedAsks[channel] = queue = new Queue<string>();
        }

        queue.Enqueue(value);
    }

    /// <summary>Replay, end of frame: hands the frame's later answers to whoever waits for them.</summary>
    internal void DeliverReplayed()
    {
        for (var i = 0; i < replayedLater.Count; i++)
        {
            var (channel, value) = replayedLater[i];
            if (waiting.TryGetValue(channel, out var queue) && queue.TryDequeue(out var deliver))
            {
                deliver(value);
            }
            else
            {
                Missing?.Invoke(channel);
            }
        }

        replayedLater.Clear();
    }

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
