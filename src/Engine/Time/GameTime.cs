namespace HouseEscape.Engine.Time;

/// <summary>
/// Frame time of one world. <see cref="BeginFrame"/> reads the real clock once and captures the
/// frame's times as one <see cref="FrameTimes"/>; everything during the frame reads that value,
/// never the live clock. Real time comes from the injected <see cref="TimeProvider"/> so tests
/// can step it with the frames.
/// Holds are how the game is held still: each owner (the pause menu, the offline popup, a
/// full-screen ad) holds under its own name, the scale reads 0 while any hold is in force, and
/// each owner releases only its own. <see cref="TimeScale"/> is a rate (slow motion), not a pause.
/// </summary>
public sealed class GameTime
{
    private readonly long startTimestamp;
    private readonly List<object> holders = new(4);
    private float timeScale = 1f;

    public GameTime(TimeProvider realClock)
    {
        RealClock = realClock;
        startTimestamp = realClock.GetTimestamp();
    }

    /// <summary>The live real clock: for timestamps and task delays, not for frame deadlines (read <see cref="Frame"/>).</summary>
    public TimeProvider RealClock { get; }

    /// <summary>This frame's times, captured when it began.</summary>
    public FrameTimes Frame { get; private set; }

    /// <summary>Scaled seconds since the previous frame.</summary>
    public float DeltaTime => Frame.DeltaTime;

    /// <summary>Real seconds since the previous frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime => Frame.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the world started, as of this frame.</summary>
    public double Time => Frame.Time;

    /// <summary>Unscaled frame seconds since the world started, as of this frame.</summary>
    public double UnscaledTime => Frame.UnscaledTime;

    /// <summary>Real seconds since the world started, read from the real clock when this frame began.</summary>
    public double RealTimeSinceStartup => Frame.RealTime;

    public long FrameCount => Frame.FrameCount;

    /// <summary>
    /// The scale in force: 0 while any hold is in force, the set rate otherwise. Setting it leaves
    /// holds alone: to hold the game still, hold it (<see cref="Hold"/>); writing 1 ends no one's pause.
    /// </summary>
    public float TimeScale
    {
        get => holders.Count > 0 ? 0f : timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Whether any owner holds the game still.</summary>
    public bool IsHeld => holders.Count > 0;

    public int HoldCount => holders.Count;

    /// <summary>Freezes scaled time on behalf of <paramref name="owner"/>; holding twice is one hold.</summary>
    public void Hold(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!IsHeldBy(owner))
        {
            holders.Add(owner);
        }
    }

    /// <summary>Ends <paramref name="owner"/>'s hold, if it has one; other owners' holds stay. True if there was one.</summary>
    public bool Release(object owner)
    {
        for (var i = 0; i < holders.Count; i++)
        {
            if (ReferenceEquals(holders[i], owner))
            {
                holders.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    public bool IsHeldBy(object owner)
    {
        for (var i = 0; i < holders.Count; i++)
        {
            if (ReferenceEquals(holders[i], owner))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Frames per second the host should hold; -1 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Starts a frame of <paramref name="realDelta"/> seconds: the one read of the real clock in a frame.</summary>
    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        var last = Frame;
        var delta = realDelta * TimeScale;
        Frame = new FrameTimes(
            last.FrameCount + 1,
            delta,
            realDelta,
            last.Time + delta,
            last.UnscaledTime + realDelta,
            RealClock.GetElapsedTime(startTimestamp).TotalSeconds);
    }
}
