using BenchmarkDotNet.Attributes;
using HouseEscape.Engine;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Journal;
using HouseEscape.Engine.Time;
using HouseEscape.Game.Autoplay;
using HouseEscape.Game.Level;
using HouseEscape.Game.Scenes;

namespace HouseEscape.Benchmarks;

/// <summary>
/// A headless replay of the bot's run through the level, from its first frame to the escape; the
/// world's making and the scene's building are outside the measure. Divide the run's recorded
/// seconds (printed at set-up) by the mean to get the speed. Goal: at least 1,000 times real time.
/// </summary>
[MemoryDiagnoser]
public class JournalReplayBenchmark
{
    private string path = "";
    private ReplayHost replay = null!;

    [GlobalSetup]
    public void Setup()
    {
        path = Path.Combine(Path.GetTempPath(), $"journal-replay-bench-{Environment.ProcessId}.hej");
        using var host = new HeadlessHost(randomSeed: 3) { Driver = new AutoplayBot() };
        Build(host.World);
        var header = new JournalHeader { Seed = 3, StartUtcTicks = host.Clock.GetUtcNow().UtcTicks };
        using (var recorder = new JournalRecorder(host.World, JournalWriter.TryCreate(path, header, host.World.Log)!, header.HashInterval))
        {
            host.Recorder = recorder;
            for (var i = 0; i < 60 * 60 * 10 && !host.DriverFinished; i++)
            {
                host.RunFrame();
            }
        }

        Console.WriteLine($"// The journal holds {host.World.Time.FrameCount} frames, {host.World.Time.RealTimeSinceStartup:0.0} recorded seconds.");
    }

    [IterationSetup]
    public void MakeReplay()
    {
        var player = new JournalPlayer(JournalReader.Open(path));
        var clock = new ManualClock(new DateTimeOffset(player.Header.StartUtcTicks, TimeSpan.Zero));
        replay = new ReplayHost(player, new WorldOptions { RealClock = clock, RandomSeed = player.Header.Seed }, clock);
        Build(replay.World);
    }

    [IterationCleanup]
    public void DropReplay()
    {
        var outcome = replay.Player.Outcome;
        replay.Dispose();
        if (outcome != ReplayOutcome.Finished)
        {
            throw new InvalidOperationException("The replay did not play to its end: " + replay.Player.Summary());
        }
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(path);

    [Benchmark]
    public void ReplayTheLevel()
    {
        using var scope = replay.World.Enter();
        replay.Run();
    }

    private static void Build(World world)
    {
        world.Services.Register<IStateProbe>(new LevelStateProbe());
        GameScenes.RegisterAll(world);
        world.Scenes.LoadNow(2);
    }
}
