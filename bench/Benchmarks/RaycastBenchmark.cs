/*
 * Measures ray casts against a grid of 300 turned boxes in a headless world. Setup places the
 * boxes, works out all origins and directions in advance and runs two frames, so the measured loop
 * only reads arrays, casts and counts. Boxes and rays draw from one random sequence with a fixed
 * seed: runs are repeatable, but changing the draws for one can change the other.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Physics;

namespace HouseEscape.Benchmarks;

/// <summary>1,000 ray casts through a field of 300 boxes, like the interaction probe in a furnished house.</summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    private const int Rays = 1000;
    private readonly Vector3[] origins = new Vector3[Rays];
    private readonly Vector3[] directions = new Vector3[Rays];
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var random = new Random(7);
        host.World.Scenes.BuildAdditive("bench", scene =>
        {
            for (var i = 0; i < 300; i++)
            {
                var o = scene.CreateObject($"Box {i}");
                // A grid of 20 x 3 x 5 centres, 2 units apart: box 137 lands at (34, 2, 2).
                o.Transform.LocalPosition = new Vector3((i % 20) * 2f, (i / 100) * 2f, ((i / 20) % 5) * 2f);
                o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble());
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f, 1f, 1f);
                box.IsTrigger = i % 10 == 0;
            }
        });

        for (var i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3((float)random.NextDouble() * 40f, 1f, -5f);
            // The z part is 1 before normalising and x and y stay within half a unit, so each ray
            // heads from z = -5 towards the grid.
            directions[i] = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, 1f));
        }

        host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// The reported time and allocation are divided by Rays, so they are per cast, not per pass.
    /// Returning the count keeps the loop from being optimised away.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int Raycast()
    {
        var physics = host.World.Physics;
        var hits = 0;
        for (var i = 0; i < Rays; i++)
        {
            if (physics.Raycast(origins[i], directions[i], 50f, out _))
            {
                hits++;
            }
        }

        return hits;
    }
}
