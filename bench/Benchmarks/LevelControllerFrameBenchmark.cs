using BenchmarkDotNet.Attributes;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Rendering;
using HouseEscape.Game.Level;

namespace HouseEscape.Benchmarks;

/// <summary>
/// One frame of the level controller in steady state: the torch rule and two new timed checks,
/// with about 2,100 checks waiting. Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LevelControllerFrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.World.Scenes.BuildAdditive("level", scene =>
        {
            var tasks = scene.CreateObject("TaskManager").AddComponent<TaskManager>();
            for (var i = 0; i < 9; i++)
            {
                var task = scene.CreateObject($"Task{i}").AddComponent<HouseEscape.Game.Level.Task>();
                var prop = scene.CreateObject($"Prop{i}");
                prop.AddComponent<Outline>();
                task.taskObjects.Add(prop);
                tasks.tasks.Add(task);
            }

            var controller = scene.CreateObject("GameManager").AddComponent<GameManager>();
            controller.taskManager = tasks;
            controller.tourchLight = scene.CreateObject("TourchLight");
        });

        // Past 20 s both kinds of check end every frame, so the pool is in use.
        host.RunFrames(60 * 25);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
    }

    [Benchmark]
    public void Frame() => host.RunFrame();
}
