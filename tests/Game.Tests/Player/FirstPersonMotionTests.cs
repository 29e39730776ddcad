/*
 * Tests the motion of FirstPersonController in a bare room with no level around it. Build creates
 * a host with a chosen frame step, applies the settings under test and loads a scene holding just
 * a body and an eye. The tests then feed look or move input, run frames and measure the yaw, the
 * distance walked or the height of the eye.
 */
using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Player;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Tests.Player;

/// <summary>The controller alone: look smoothing, sprint and head-bob.</summary>
public sealed class FirstPersonMotionTests
{
    private static (HeadlessHost Host, FirstPersonController Player, Transform Pivot) Build(float step, Action<PlayerSettings> configure)
    {
        var host = new HeadlessHost(step: step);
        var settings = new PlayerSettings();
        configure(settings);
        // The settings go into the world before the scene loads, so they are in place when the
        // controller is created.
        host.World.State.Add(settings);
        FirstPersonController player = null!;
        Transform pivot = null!;
        host.World.Scenes.Register(0, "room", scene =>
        {
            var body = scene.CreateObject("Player");
            var eye = scene.CreateObject("Eye", body);
            eye.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            player = body.AddComponent<FirstPersonController>();
            player.cameraPivot = eye.Transform;
            pivot = eye.Transform;
        });
        // The builder above runs inside this call; until then player and pivot are null.
        host.World.Scenes.LoadNow(0);
        host.RunFrame();
        return (host, player, pivot);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void SmoothedLookReachesTheSameAngleAtAnyFrameRate(float step)
    {
        var (host, player, _) = Build(step, s => s.LookSmoothing = 0.5f);
        using var _ = host;

        host.World.Input.AddLook(new Vector2(30f, 0f));
        host.RunSeconds(0.1f);

        // 0.1 s of an ease with a 0.05 s time constant: 1 - e^-2 of the turn, at 30 or 144 frames a second.
        Assert.InRange(player.Yaw, (30f * (1f - MathF.Exp(-2f))) - 1.5f, (30f * (1f - MathF.Exp(-2f))) + 1.5f);
        // Another second is 20 time constants, which leaves nothing that two decimals could show.
        host.RunSeconds(1f);
        Assert.Equal(30f, player.Yaw, 2);
    }

    [Theory]
    [InlineData(false, 2.6f)]
    [InlineData(true, 3.9f)]
    public void SprintWalksFasterForward(bool sprint, float metresASecond)
    {
        var (host, player, _) = Build(1f / 60f, _ => { });
        using var _ = host;

        for (var i = 0; i < 60; i++)
        {
            host.World.Input.Move = new Vector2(0f, 1f);
            host.World.Input.Sprint = sprint;
            host.RunFrame();
        }

        // 60 frames of 1/60 s make one second from the origin, so the distance in metres equals
        // the speed.
        Assert.Equal(metresASecond, player.Transform.Position.Length(), 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void HeadBobFollowsItsScale(float scale)
    {
        var (host, _, pivot) = Build(1f / 60f, s => s.HeadBob = scale);
        using var _ = host;

        var heights = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            host.World.Input.Move = new Vector2(0f, 1f);
            host.RunFrame();
            // The height is taken relative to the body, so the walk itself does not enter the
            // measurement.
            heights.Add(pivot.LocalPosition.Y);
        }

        var swing = heights.Max() - heights.Min();
        if (scale == 0f)
        {
            // Compared exactly: at scale 0 the eye may not move at all over the 90 frames.
            Assert.Equal(0f, swing);
        }
        else
        {
            Assert.InRange(swing, 0.01f, 0.05f);
        }
    }
}
