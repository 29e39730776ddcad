/*
 * Times single calls of the interaction probe in a headless scene, with the camera facing a door
 * or turned away from it. Setup builds the UI, camera, probe, 100 walls and the door, wires them
 * together and runs two frames. The benchmark then calls the probe directly, without stepping the
 * world, so only the check itself is measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Rendering;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Interaction;

namespace HouseEscape.Benchmarks;

/// <summary>The interaction probe's every-frame work, aimed at a door and at nothing; it should allocate nothing.</summary>
[MemoryDiagnoser]
public class InteractionProbeBenchmark
{
    private HeadlessHost host = null!;
    private PlayerInteraction probe = null!;
    private Camera camera = null!;

    [Params(true, false)]
    public bool AimAtDoor { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.World.Scenes.BuildAdditive("bench", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            var crosshair = scene.CreateObject("Crosshair", canvas).AddComponent<RectTransform>();
            var button = scene.CreateObject("Interact", canvas);
            button.AddComponent<RectTransform>();
            var caption = scene.CreateObject("Caption", button);
            caption.AddComponent<RectTransform>();

            camera = scene.CreateObject("Camera").AddComponent<Camera>();
            probe = scene.CreateObject("Probe").AddComponent<PlayerInteraction>();
            // The probe reaches its camera and UI through these members, so they are set in the
            // same callback that creates the objects.
            probe.uiImage = crosshair;
            probe.playerCamera = camera;
            probe.interactButtonUI = button;
            probe.interactButtonText = caption.AddComponent<TextLabel>();
            probe.interactButton = button.AddComponent<Button>();

            for (var i = 0; i < 100; i++)
            {
                var wall = scene.CreateObject($"Wall {i}");
                // Ten columns and ten rows, 3 units apart: wall 37 stands at (6, 0, 14).
                wall.Transform.Position = new Vector3((i % 10) * 3f - 15f, 0f, 5f + (i / 10) * 3f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.2f);
            }

            var door = scene.CreateObject("Door");
            // Seen from the origin along +z, the door stands in front of wall 5, which is at (0,
            // 0, 5).
            door.Transform.Position = new Vector3(0f, 0f, 2f);
            door.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.1f);
            door.AddComponent<Door>();
        });

        host.RunFrames(2);
        // Walls and door all lie at z = 2 or beyond, so a half turn about the y axis leaves
        // nothing ahead. It comes after the two frames, which therefore run alike in both cases.
        if (!AimAtDoor)
        {
            camera.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void CheckForInteractable() => probe.CheckForInteractable();
}
