using Microsoft.Extensions.Time.Testing;

namespace HouseEscape.Engine.Hosting;

/// <summary>
/// Runs a world without a window at a fixed step, with a fake real clock that moves exactly one
/// step per frame. Tests, benchmarks and the autoplay bot drive the game through this.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    private readonly FixedStepClock steps;

    /// <param name="logToConsole">Also write the log on standard error, as the shipped program does.</param>
    public HeadlessHost(string? dataFolder = null, int randomSeed = 12345, float step = DefaultStep, bool logToConsole = false)
    {
        steps = new FixedStepClock(step);
        World = new World(new WorldOptions { RealClock = Clock, DataFolder = dataFolder, RandomSeed = randomSeed, LogToConsole = logToConsole });
    }

    public FakeTimeProvider Clock => steps.Provider;

    public World World { get; }

    public float Step => steps.Step;

    /// <summary>Plays the game through its inputs before every frame, when set.</summary>
    public IFrameDriver? Driver { get; set; }

    /// <summary>One frame: the real clock moves one step, then the world runs.</summary>
    public void RunFrame()
    {
        steps.Advance();
        using var scope = World.Enter();
        Driver?.BeforeFrame(World);
        World.Step(Step);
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
