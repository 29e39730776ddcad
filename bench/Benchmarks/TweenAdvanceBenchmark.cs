/*
 * Measures one world step while 500 objects each run one endless tween. Setup mixes three kinds of
 * tween, runs three frames, and throws unless exactly 500 are active, so a figure cannot come from
 * a scene where some did not start or had ended. Steps follow on from each other, so they meet the
 * tweens at different points of their loops.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Tweens;

namespace HouseEscape.Benchmarks;

/// <summary>500 running tweens (endless yoyo loops, so none finishes) advanced by one frame.</summary>
[MemoryDiagnoser]
public class TweenAdvanceBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.World.Scenes.BuildAdditive("bench", scene =>
        {
            for (var i = 0; i < 500; i++)
            {
                var o = scene.CreateObject($"Tweened {i}");
                // The remainder gives 167 local rotations, 167 scalings and 166 rotations, so the
                // load covers different targets, eases and loop modes. A finite loop count on one
                // of them would let the load shrink during measurement.
                switch (i % 3)
                {
                    case 0:
                        o.Transform.TweenLocalRotation(new Vector3(0f, 0f, -10f), 0.5f).SetLoops(-1, LoopMode.Yoyo);
                        break;
                    case 1:
                        o.Transform.TweenScale(new Vector3(2f), 0.7f).SetEase(Ease.OutBounce).SetLoops(-1, LoopMode.Restart);
                        break;
                    default:
                        o.Transform.TweenRotation(new Vector3(-90f, 0f, 90f), 0.7f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopMode.Yoyo);
                        break;
                }
            }
        });

        host.RunFrames(3);
        if (host.World.Tweens.ActiveCount != 500)
        {
            throw new InvalidOperationException($"Expected 500 running tweens, found {host.World.Tweens.ActiveCount}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A whole empty frame plus the tweens; the scene has no other per-frame work.</summary>
    [Benchmark]
    public void AdvanceOneFrame() => host.World.Step(HeadlessHost.DefaultStep);
}
