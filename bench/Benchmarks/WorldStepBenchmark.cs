using BenchmarkDotNet.Attributes;
using HouseEscape.Engine.Hosting;

namespace HouseEscape.Benchmarks;

/// <summary>One headless frame of a scene about the size of the level: 200 objects, 2,000 waiting routines.</summary>
[MemoryDiagnoser]
public class WorldStepBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.World.Scenes.BuildAdditive("bench", scene =>
        {
            for (var i = 0; i < 200; i++)
            {
                var o = scene.CreateObject($"Object {i}");
                if (i % 4 == 0)
                {
                    o.AddComponent<Spinner>();
                }

                if (i % 10 == 0)
                {
                    // 20 objects x 100 routines.
                    o.AddComponent<Sleeper>().Routines = 100;
                }
            }
        });

        // Let first-frame calls run and lists settle before measuring.
        host.RunFrames(10);
        if (host.World.Routines.Count != 2000)
        {
            throw new InvalidOperationException($"Expected 2000 waiting routines, found {host.World.Routines.Count}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step() => host.World.Step(HeadlessHost.DefaultStep);
}
