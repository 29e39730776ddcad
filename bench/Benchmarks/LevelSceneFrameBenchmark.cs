using BenchmarkDotNet.Attributes;
using HouseEscape.Engine.Hosting;
using HouseEscape.Game.Scenes;

namespace HouseEscape.Benchmarks;

/// <summary>
/// One headless frame of the real level once its timed checks have filled up (past 20 s, about
/// 2,100 waiting): every-frame calls, the interaction probe, trigger checks, routines, tweens.
/// No outside services are registered, as in the tests. Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LevelSceneFrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(2);
        host.RunFrames(60 * 25);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.RunFrame();
}
