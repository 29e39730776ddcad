using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Hosting;

/// <summary>
/// Runs a world without a window at a fixed step, with a fake real clock that moves exactly one
/// step per frame. Tests, benchmarks and the autoplay bot drive the game through this.
/// </summary>
public sealed class HeadlessHost : FrameHost, IDisposable
{
    public const float DefaultStep = 1f / 60f;

    private readonly FixedStepClock steps;

    /// <param name="logToConsole">Also write the log on standard error, as the shipped program does.</param>
    public HeadlessHost(string? dataFolder = null, int randomSeed = 12345, float step = DefaultStep, bool logToConsole = false)
        : this(new FixedStepClock(step), dataFolder, randomSeed, logToConsole)
    {
    }

    private HeadlessHost(FixedStepClock steps, string? dataFolder, int randomSeed, bool logToConsole)
        : base(new World(new WorldOptions { RealClock = steps.Provider, DataFolder = dataFolder, RandomSeed = randomSeed, LogToConsole = logToConsole }))
    {
        this.steps = steps;
    }

    public ManualClock Clock => steps.Provider;

    public float Step => steps.Step;

    /// <summary>The real clock moves one step.</summary>
    protected override float TakeFrameTime()
    {
        steps.Advance();
        return Step;
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of real time (rounded up to whole frames).</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling((seconds / Step) - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 120)
    {
        using var scope = World.Enter();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame();
        }

        return condition();
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
    }
}
