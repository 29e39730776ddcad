/*
 * Turns a running game into journal records, with one call before and one after each world step.
 * BeforeStep writes the frame; AfterStep adds its answers and, on interval frames, a state hash,
 * which is the order JournalReader expects. The writer's current block can change at any Room or
 * HandOver call, so it is asked for again before each record.
 */
namespace HouseEscape.Engine.Journal;

/// <summary>
/// Records a run into a <see cref="JournalWriter"/>: every frame's outside inputs, and the state
/// hash every <see cref="JournalHeader.HashInterval"/> frames. Makes no garbage per frame.
/// </summary>
public sealed class JournalRecorder : IFrameRecorder, IDisposable
{
    private readonly JournalWriter writer;
    private readonly int hashInterval;
    /// <summary>
    /// Made once in the constructor, since passing the method itself each frame would allocate a
    /// delegate.
    /// </summary>
    private readonly Action<bool, string, string> writeAnswer;
    private FrameRecord current = new();
    private FrameRecord previous = new();
    private long lastClockTicks;
    private bool failureReported;

    public JournalRecorder(World world, JournalWriter writer, int hashInterval)
    {
        this.writer = writer;
        // At least 1, because AfterStep divides by it.
        this.hashInterval = Math.Max(1, hashInterval);
        lastClockTicks = world.Time.RealClock.GetUtcNow().UtcTicks;
        world.State.Get<OutsideAnswers>().Recording = true;
        writeAnswer = WriteAnswer;
    }

    public string Path => writer.Path;

    public long Frames { get; private set; }

    public void BeforeStep(World world, float delta)
    {
        world.State.Get<OutsideAnswers>().SampleLive();
        var now = world.Time.RealClock.GetUtcNow().UtcTicks;
        // The clock is stored as ticks since the last frame; the first frame counts from the
        // constructor.
        current.Capture(world, now - lastClockTicks, delta);
        lastClockTicks = now;
        var into = writer.Room();
        into.Byte(JournalFormat.FrameRecord);
        // Encoded against the previous frame, as JournalReader decodes it. The swap then makes
        // this frame the next reference and hands the older object to the next Capture.
        current.Encode(into, previous);
        (previous, current) = (current, previous);
    }

    public void AfterStep(World world)
    {
        Frames++;
        world.State.Get<OutsideAnswers>().EndFrame(writeAnswer);
        if (world.Time.FrameCount % hashInterval == 0)
        {
            var hash = StateHash.Of(world);
            var into = writer.Room();
            into.Byte(JournalFormat.HashRecord);
            into.VarUInt((ulong)world.Time.FrameCount);
            for (var i = 0; i < StateHash.PartCount; i++)
            {
                into.UInt64(hash.Part(i));
            }

            // About a second a block: a killed run loses no more than that.
            writer.HandOver();
        }

        // Warns once; later frames are still captured, but the writer discards their blocks.
        if (!failureReported && writer.Failure is { } failure)
        {
            failureReported = true;
            world.Log.Warning($"The session journal '{writer.Path}' could not be written ({failure}); the rest of this session is not recorded.");
        }
    }

    public void Dispose() => writer.Dispose();

    /// <summary>Puts everything recorded so far on disk and waits for it.</summary>
    public void Flush() => writer.Flush();

    private void WriteAnswer(bool later, string channel, string value)
    {
        var chars = Math.Min(value.Length, OutsideAnswers.MaxAnswerChars);
        // A UTF-16 unit needs at most three varint bytes (16 bits in groups of seven); the 16
        // covers the record kind, the flag and both lengths.
        var into = writer.Room(16 + 3 * (chars + Math.Min(channel.Length, FrameRecord.MaxKeyName)));
        into.Byte(JournalFormat.AnswerRecord);
        into.Byte(later ? (byte)1 : (byte)0);
        into.Text(channel, FrameRecord.MaxKeyName);
        into.Text(value, OutsideAnswers.MaxAnswerChars);
    }
}
