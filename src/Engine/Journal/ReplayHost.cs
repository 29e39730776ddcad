using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Journal;

/// <summary>
/// Plays a journal headless, as fast as it goes: the clock moves as recorded, the input is the
/// recorded input, and every recorded hash is checked.
/// </summary>
public sealed class ReplayHost : FrameHost, IDisposable
{
    private readonly ManualClock clock;
    private bool stopped;

    public ReplayHost(JournalPlayer player, WorldOptions options, ManualClock clock)
        : base(new World(options))
    {
        Player = player;
        this.clock = clock;
        var answers = World.State.Get<OutsideAnswers>();
        answers.Replaying = true;
        answers.Missing += channel => World.Log.Warning($"The journal holds no answer of '{channel}' here: the replay asked the outside more than the recorded run did.");
    }

    public JournalPlayer Player { get; }

    /// <summary>Runs frames until the journal ends, the frame asked for is reached, a hash differs or the game quits.</summary>
    public void Run()
    {
        while (!stopped && !World.App.QuitRequested)
        {
            RunFrame();
        }
    }

    /// <summary>One frame; false when there was none left to play.</summary>
    public bool PlayFrame()
    {
        if (stopped)
        {
            return false;
        }

        RunFrame();
        return !stopped;
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
    }

    protected override float TakeFrameTime()
    {
        if (!Player.TryBegin(out var ticks, out var delta))
        {
            stopped = true;
            return 0f;
        }

        clock.Advance(TimeSpan.FromTicks(ticks));
        return delta;
    }

    protected override bool SkipStep => stopped;

    protected override void ReadInput()
    {
        if (!stopped)
        {
            Player.Apply(World);
        }
    }

    protected override void AfterStep(float delta)
    {
        Player.AfterStep(World);
        if (Player.Outcome != ReplayOutcome.Running)
        {
            stopped = true;
        }
    }
}
