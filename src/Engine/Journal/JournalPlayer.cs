namespace HouseEscape.Engine.Journal;

/// <summary>
/// Stands in for the devices, the clock and the pinned service answers while a journal plays:
/// each frame it says how far the clock moves and puts the recorded input into the world, and
/// after the step it compares the state hash with the recorded one. Both hosts use it.
/// </summary>
public sealed class JournalPlayer
{
    private readonly JournalReader reader;
    private readonly FrameRecord frame = new();
    private readonly long until;

    /// <param name="until">The last frame to play (counted from 1), or 0 for the whole journal.</param>
    public JournalPlayer(JournalReader reader, long until = 0)
    {
        this.reader = reader;
        this.until = until;
    }

    public JournalHeader Header => reader.Header;

    public ReplayOutcome Outcome { get; private set; }

    /// <summary>Frames played.</summary>
    public long Frame { get; private set; }

    /// <summary>How far the recorded run's real clock moved over the frames played.</summary>
    public long RecordedTicks { get; private set; }

    /// <summary>Hashes compared and found equal.</summary>
    public int HashesMatched { get; private set; }

    /// <summary>The frame whose hash differed, and what differed in it.</summary>
    public long DivergedFrame { get; private set; }

    public string Differences { get; private set; } = "";

    public bool Truncated => reader.Truncated;

    /// <summary>Whether the frame just played is the last one the replay will play (the end of the journal or the frame asked for).</summary>
    public bool AtLastFrame => (until > 0 && Frame >= until) || reader.AtEnd;

    /// <summary>Reads the next frame; false when there is none (the outcome then says why).</summary>
    public bool TryBegin(out long clockTicks, out float delta)
    {
        clockTicks = 0;
        delta = 0f;
        if (Outcome != ReplayOutcome.Running)
        {
            return false;
        }

        if (until > 0 && Frame >= until)
        {
            Outcome = ReplayOutcome.ReachedUntil;
            return false;
        }

        if (!reader.TryReadFrame(frame))
        {
            Outcome = ReplayOutcome.Finished;
            return false;
        }

        clockTicks = frame.ClockTicks;
        delta = frame.Delta;
        RecordedTicks += clockTicks;
        return true;
    }

    /// <summary>Puts the frame's recorded input, window state and service answers into <paramref name="world"/>.</summary>
    public void Apply(World world)
    {
        frame.Apply(world);
        var outside = world.State.Get<OutsideAnswers>();
        foreach (var (later, channel, value) in reader.Answers)
        {
            outside.Replayed(later, channel, value);
        }
    }

    /// <summary>After the step: compares the state hash when one was recorded for this frame.</summary>
    public void AfterStep(World world)
    {
        Frame++;
        world.State.Get<OutsideAnswers>().DeliverReplayed();
        if (reader.HashAfter is not { } recorded)
        {
            return;
        }

        var now = StateHash.Of(world);
        if (now == recorded && reader.HashFrame == world.Time.FrameCount)
        {
            HashesMatched++;
            return;
        }

        Outcome = ReplayOutcome.Diverged;
        DivergedFrame = reader.HashFrame;
        Differences = reader.HashFrame != world.Time.FrameCount
            ? $"frame count (recorded {reader.HashFrame}, replayed {world.Time.FrameCount})"
            : now.Differences(recorded);
    }

    /// <summary>One line saying how the replay ended.</summary>
    public string Summary() => Outcome switch
    {
        ReplayOutcome.Diverged => $"Replay diverged at frame {DivergedFrame}: {Differences} differ ({HashesMatched} hashes matched before it).",
        ReplayOutcome.ReachedUntil => $"Replay stopped at frame {Frame} as asked; {HashesMatched} hashes matched.",
        _ => $"Replay finished: {Frame} frames, {HashesMatched} hashes matched{(Truncated ? "; the journal was cut short, replayed up to its last whole frame" : "")}.",
    };
}
