namespace HouseEscape.Engine.Time;

/// <summary>
/// Frame time of one world. Scaled time stops while the time scale is 0; real time comes from
/// the injected <see cref="TimeProvider"/> so tests can step it with the frames.
/// Holds freeze the game by owner (the pause menu, the offline popup, a full-screen ad): the
/// scale reads 0 while any hold is in force, and each owner releases only its own.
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

    public TimeProvider RealClock { get; }

    /// <summary>Scaled seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the previous frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started, as of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled frame seconds since the world started, as of this frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the world started, read from the real clock now.</summary>
    public double RealTimeSinceStartup => RealClock.GetElapsedTime(startTimestamp).TotalSeconds;

    public long FrameCount { get; private set; }

    /// <summary>The scale in force: 0 while any hold is in force, the set scale otherwise. Setting it leaves holds alone.</summary>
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

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * TimeScale;
        UnscaledTime += realDelta;
        Time += DeltaTime;
    }
}
