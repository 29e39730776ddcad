/*
 * Checks when the Footsteps component makes a step and which surface it sounds of. Most of the
 * tests use a small room from Build, with an optional floor slab and an optional rug, and move the
 * player with Walk at 60 frames a second. They read the step count, the last surface and the
 * sounds playing in the host. The last test loads the real level instead and asks for the surface
 * at given spots.
 */
using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Rendering;
using HouseEscape.Game.Player;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Tests.Player;

/// <summary>Steps on a floor slab: their pace follows the walk, their sound the floor.</summary>
public sealed class FootstepsTests
{
    /// <summary>
    /// A null floor leaves out the slab, so the player has nothing underfoot; a null rug leaves the
    /// slab bare.
    /// </summary>
    private static (HeadlessHost Host, Footsteps Steps) Build(SurfaceKind? floor, SurfaceKind? rug = null)
    {
        var host = new HeadlessHost(step: 1f / 60f);
        host.World.State.Add(new PlayerSettings());
        Footsteps steps = null!;
        host.World.Scenes.Register(0, "room", scene =>
        {
            if (floor is { } kind)
            {
                var slab = scene.CreateObject("Floor");
                // A slab 0.1 thick centred at -0.05 has its top at height 0, level with the
                // player's feet.
                slab.Transform.Position = new Vector3(0f, -0.05f, 0f);
                slab.Transform.LocalScale = new Vector3(40f, 0.1f, 40f);
                slab.AddComponent<MeshRenderer>().Surface = kind;
                slab.AddComponent<BoxCollider>();
            }

            var body = scene.CreateObject("Player");
            var collider = body.AddComponent<BoxCollider>();
            // Centred at 0.85 with a height of 1.7, the collider reaches from the feet at 0 up to
            // 1.7.
            collider.Center = new Vector3(0f, 0.85f, 0f);
            collider.Size = new Vector3(0.5f, 1.7f, 0.5f);
            var eye = scene.CreateObject("Eye", body);
            eye.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            var controller = body.AddComponent<FirstPersonController>();
            controller.cameraPivot = eye.Transform;
            steps = body.AddComponent<Footsteps>();
            steps.controller = controller;
            if (rug is { } rugKind)
            {
                // A rug with no collider along the whole walk.
                var r = scene.CreateObject("Rug");
                // 12 long and centred at z 5, the rug covers z from -1 to 11, so a walk forward
                // from the origin starts on it and stays on it.
                r.Transform.Position = new Vector3(0f, 0.01f, 5f);
                r.Transform.LocalScale = new Vector3(1.6f, 0.02f, 12f);
                var renderer = r.AddComponent<MeshRenderer>();
                renderer.Surface = rugKind;
                // A rug without a collider cannot be found by physics, so it has to be listed here
                // to count as floor.
                steps.coverings.Add(renderer);
            }
        });
        host.World.Scenes.LoadNow(0);
        host.RunFrame();
        return (host, steps);
    }

    private static void Walk(HeadlessHost host, float seconds, float forward, bool sprint)
    {
        // Cuts the time down to whole frames: 2 s gives 120, and 1f / 60f gives exactly 1.
        for (var i = 0; i < (int)(seconds * 60f); i++)
        {
            host.World.Input.Move = new Vector2(0f, forward);
            host.World.Input.Sprint = sprint;
            host.RunFrame();
        }
    }

    /// <summary>
    /// Holds the floor, the rug if there is one, and the expected sound. The last row puts carpet
    /// over boards and expects the carpet, since the covering wins over the slab.
    /// </summary>
    public static TheoryData<SurfaceKind, SurfaceKind?, FootSurface> Floors => new()
    {
        { SurfaceKind.Floorboards, null, FootSurface.Wood },
        { SurfaceKind.Wood, null, FootSurface.Wood },
        { SurfaceKind.Tiles, null, FootSurface.Tiles },
        { SurfaceKind.Carpet, null, FootSurface.Carpet },
        { SurfaceKind.Plain, null, FootSurface.Grass },
        { SurfaceKind.Floorboards, SurfaceKind.Carpet, FootSurface.Carpet },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void StepsSoundOfTheFloorUnderfoot(SurfaceKind floor, SurfaceKind? rug, FootSurface expected)
    {
        var (host, steps) = Build(floor, rug);
        using var _ = host;

        // Up to the frame of the third step, while it sounds.
        for (var i = 0; i < 120 && steps.StepCount < 3; i++)
        {
            Walk(host, 1f / 60f, 1f, sprint: false);
        }

        Assert.Equal(expected, steps.LastSurface);
        // Single throws unless exactly one step sound is playing, so overlapping steps would fail
        // here as well.
        var playing = host.World.Audio.Playing.Single(s => s.SceneObject.Name == "FootstepSources");
        Assert.StartsWith("Footstep" + expected, playing.Clip!.Name);
        Assert.False(playing.IsMusic, "steps follow the effects volume");
    }

    [Theory]
    [InlineData(0f, false, 0)]
    [InlineData(1f, false, 7)] // 2.6 m/s for 2 s at 1.4 steps a metre
    [InlineData(1f, true, 10)] // sprint: 3.9 m/s
    public void PaceFollowsTheSpeedAndStillnessIsSilent(float forward, bool sprint, int expected)
    {
        var (host, steps) = Build(SurfaceKind.Floorboards);
        using var _ = host;

        Walk(host, 2f, forward, sprint);

        // Only whole steps count. Walking covers 2.6 * 2 = 5.2 m, and 5.2 * 1.4 = 7.28 gives 7;
        // sprinting covers 7.8 m, and 10.92 gives 10.
        Assert.Equal(expected, steps.StepCount);
    }

    [Fact]
    public void NoStepsWithNoFloorUnderfoot()
    {
        var (host, steps) = Build(floor: null);
        using var _ = host;

        // The same walk makes 7 steps on floorboards, so the zero below comes from the missing
        // floor.
        Walk(host, 2f, 1f, sprint: false);

        Assert.Equal(0, steps.StepCount);
        Assert.Empty(host.World.Audio.Playing);
    }

    [Fact]
    public void WalkingOnceWarmedUpAllocatesNothing()
    {
        var (host, steps) = Build(SurfaceKind.Tiles);
        using var _ = host;
        // The first walk takes the costs of first use, such as compiling methods and creating what
        // is kept for later, so they stay out of the measured stretch.
        Walk(host, 2f, 1f, sprint: false);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Walk(host, 3f, 1f, sprint: true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that steps really sounded while allocations were counted: about 7 come from the
        // first walk, and 3 s of sprinting adds about 16.
        Assert.True(steps.StepCount > 20);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(0f, -1.6f, FootSurface.Grass)] // the porch, on the yard's ground
    [InlineData(0f, 3.4f, FootSurface.Carpet)] // the hall's rug
    [InlineData(0f, 6.2f, FootSurface.Wood)] // the hall past the rug
    [InlineData(5f, 3.5f, FootSurface.Tiles)] // the kitchen
    public void TheLevelsFloorsSoundOfWhatTheyAreDrawnAs(float x, float z, FootSurface expected)
    {
        using var host = new HeadlessHost();
        HouseEscape.Game.Scenes.GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.LevelScene);
        host.RunFrame();
        var player = host.World.Scenes.ActiveScene!.Find("Player")!;
        // The player is put straight on the spot and no frame runs afterwards, so SurfaceUnderfoot
        // has to work from the current position and not from an earlier step.
        player.Transform.Position = new Vector3(x, 0f, z);

        Assert.Equal(expected, player.GetComponent<Footsteps>()!.SurfaceUnderfoot());
    }
}
