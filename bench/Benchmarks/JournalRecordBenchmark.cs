using System.Numerics;
using BenchmarkDotNet.Attributes;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Journal;
using HouseEscape.Game.Level;
using HouseEscape.Game.Scenes;

namespace HouseEscape.Benchmarks;

/// <summary>
/// What recording adds to a frame of the real level: the frame's input captured and delta-encoded,
/// and once a second the state hash and the hand-over of the block to the writer thread. One
/// operation is one frame (a second of them per invocation, so the hash is paid for in its share).
/// Goal: under 2 µs and 0 B a frame.
/// </summary>
[MemoryDiagnoser]
public class JournalRecordBenchmark
{
    private const int Frames = 60;

    private HeadlessHost host = null!;
    private JournalRecorder recorder = null!;
    private string path = "";
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.World.Services.Register<IStateProbe>(new LevelStateProbe());
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(2);
        host.RunFrames(60 * 5);
        path = Path.Combine(Path.GetTempPath(), $"journal-bench-{Environment.ProcessId}.hej");
        recorder = new JournalRecorder(host.World, JournalWriter.TryCreate(path, new JournalHeader(), host.World.Log)!, Frames);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        recorder.Dispose();
        host.Dispose();
        File.Delete(path);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void RecordFrame()
    {
        var world = host.World;
        for (var i = 0; i < Frames; i++)
        {
            // A walking, looking player: most fields change every frame, the worst case for the deltas.
            frame++;
            world.Input.Move = new Vector2(0f, 1f);
            world.Input.Look = new Vector2(MathF.Sin(frame * 0.1f), 0.2f);
            if (frame % 90 == 0)
            {
                world.Input.Press(InputAction.Interact);
            }

            world.Time.BeginFrame(HeadlessHost.DefaultStep);
            recorder.BeforeStep(world, HeadlessHost.DefaultStep);
            recorder.AfterStep(world);
            world.Input.EndFrame();
        }
    }
}
