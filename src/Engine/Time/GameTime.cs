namespace HouseEscape.Engine.Time;

/// <summary>
/// Frame time of one world. Scaled time stops while the time scale is 0; real time comes from
/// the injected <see cref="TimeProvider"/> so tests can step it with the frames.
/// </summary>
public sealed class GameTime
{
    private readonly long startTimestamp;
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

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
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
        DeltaTime = realDelta * timeScale;
        UnscaledTime += realDelta;
        Time += DeltaTime;
    }
}
