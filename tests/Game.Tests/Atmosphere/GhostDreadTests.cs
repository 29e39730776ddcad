/*
 * Tests GhostDread, which turns the player's distance from the ghost into whisper volume, vignette
 * and grain, and sends a short chill when the player passes through it. Build assembles a scene
 * and returns its parts in a Rig; the tests then move the player or the ghost, step the host and
 * read the audio sources and the scene's RenderEnvironment. With a stalker the Ghost component
 * moves the object itself, while without one it stays where it was put, so the test controls the
 * distance exactly. Tests that compare two behaviours run a second HeadlessHost in step with the
 * first.
 */
using System.Numerics;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using HouseEscape.Game.Atmosphere;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Tests.Atmosphere;

public sealed class GhostDreadTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Rig
    {
        public SceneObject Player = null!;
        public SceneObject GhostObject = null!;
        /// <summary>
        /// Null unless the rig was built with a stalker; the other fields are filled by every
        /// Build.
        /// </summary>
        public Ghost? Ghost;
        public GhostDread Dread = null!;
        public AudioSource Whisper = null!;
        public AudioSource Sting = null!;
        public RenderEnvironment Env = null!;
    }

    private Rig Build(Vector3 ghostAt, bool withStalker, bool reduceFlashing = false) => Build(host, ghostAt, withStalker, reduceFlashing);

    /// <summary>
    /// Takes the host as an argument so that one test can build rigs in two worlds with different
    /// settings.
    /// </summary>
    private static Rig Build(HeadlessHost on, Vector3 ghostAt, bool withStalker, bool reduceFlashing)
    {
        var rig = new Rig();
        on.World.Scenes.BuildAdditive("dread", scene =>
        {
            rig.Env = scene.Environment;
            rig.Player = scene.CreateObject("Player");
            rig.GhostObject = scene.CreateObject("Ghost");
            rig.GhostObject.Transform.Position = ghostAt;
            rig.Whisper = rig.GhostObject.AddComponent<AudioSource>();
            rig.Whisper.Clip = AudioClip.Silence("Whisper", 2f);
            rig.Whisper.Loop = true;
            rig.Whisper.PlayOnAwake = false;
            if (withStalker)
            {
                rig.Ghost = rig.GhostObject.AddComponent<Ghost>();
                rig.Ghost.player = rig.Player;
                // A very long interval keeps the ghost's timed move out of these short runs, so a
                // jump happens when a test asks for one.
                rig.Ghost.changePositionInterval = 1000f;
            }

            rig.Sting = scene.CreateObject("Chill", rig.GhostObject).AddComponent<AudioSource>();
            rig.Sting.Clip = AudioClip.Silence("Sting", 3f);
            rig.Sting.PlayOnAwake = false;
            rig.Dread = rig.GhostObject.AddComponent<GhostDread>();
            rig.Dread.player = rig.Player;
            rig.Dread.whisper = rig.Whisper;
            rig.Dread.sting = rig.Sting;
            rig.Dread.reduceFlashing = reduceFlashing;
        });
        return rig;
    }

    /// <summary>
    /// Near is 1.5 and far 6.5, so a distance of 4 gives (6.5 - 4) / 5 = 0.5. Distances that are
    /// not finite must give 0, so that a bad position cannot feed NaN into volume or vignette.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(4f, 0.5f)]
    [InlineData(6.5f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void ClosenessRunsFromFullWhenNearToNothingWhenFar(float distance, float expected)
    {
        Assert.Equal(expected, GhostDread.ClosenessAt(distance, 1.5f, 6.5f), 3);
    }

    [Fact]
    public void ClosenessWithBoundsTheWrongWayRoundIsAStepNotADivisionByZero()
    {
        // Equal bounds would make the range 3 - 3 = 0, and the second call has far below near.
        // Both fall back to a plain test: 2 is inside near and gives 1, 4 is outside and gives 0.
        Assert.Equal(1f, GhostDread.ClosenessAt(2f, 3f, 3f));
        Assert.Equal(0f, GhostDread.ClosenessAt(4f, 3f, 1f));
    }

    [Fact]
    public void AJumpInFrontMakesTheWhisperLouderAndTheEdgesDarkerThanAtTheUsualDistance()
    {
        var rig = Build(new Vector3(0f, 0f, 10f), withStalker: true);
        // Four seconds let the ghost close in from 10 units to the 5 it normally keeps, so the
        // values recorded next are a settled baseline.
        host.RunSeconds(4f);
        Assert.Equal(5f, Vector3.Distance(rig.GhostObject.Transform.Position, rig.Player.Transform.Position), 3);
        var usualVolume = rig.Whisper.Volume;
        var usualVignette = rig.Env.Vignette;
        var usualGrain = rig.Env.Grain;
        Assert.InRange(usualVignette, 0.05f, 0.6f);

        rig.Ghost!.SpawnInFrontOfPlayer();
        // Sampled soon after the jump, before the ghost has had time to back off again.
        host.RunSeconds(0.25f);

        Assert.True(rig.Whisper.Volume > usualVolume + 0.2f, $"whisper {rig.Whisper.Volume} vs {usualVolume}");
        Assert.True(rig.Env.Vignette > usualVignette + 0.2f, $"vignette {rig.Env.Vignette} vs {usualVignette}");
        Assert.True(rig.Env.Grain > usualGrain, $"grain {rig.Env.Grain} vs {usualGrain}");

        // It backs off to its distance again and the dread settles back.
        host.RunSeconds(5f);
        Assert.Equal(usualVolume, rig.Whisper.Volume, 2);
        Assert.Equal(usualVignette, rig.Env.Vignette, 2);
    }

    [Fact]
    public void TheDreadLeavesTheGhostsMovesAlone()
    {
        var with = Build(new Vector3(3f, 0.4f, 9f), withStalker: true);
        // A second world holds a ghost with the same start, interval and player path but no
        // GhostDread, as the reference.
        using var bare = new HeadlessHost();
        Ghost alone = null!;
        bare.World.Scenes.BuildAdditive("bare", scene =>
        {
            var player = scene.CreateObject("Player");
            var g = scene.CreateObject("Ghost");
            g.Transform.Position = new Vector3(3f, 0.4f, 9f);
            alone = g.AddComponent<Ghost>();
            alone.player = player;
            alone.changePositionInterval = 1000f;
        });

        for (var i = 0; i < 120; i++)
        {
            with.Player.Transform.Position = new Vector3(i * 0.02f, 0f, i * 0.05f);
            alone.player!.Transform.Position = with.Player.Transform.Position;
            host.RunFrame();
            bare.RunFrame();
            // Compared exactly on every frame, without a tolerance: any nudge from GhostDread,
            // however small, would show.
            Assert.Equal(alone.Transform.Position, with.GhostObject.Transform.Position);
            Assert.Equal(alone.Transform.Rotation, with.GhostObject.Transform.Rotation);
        }
    }

    [Fact]
    public void WalkingThroughTheGhostSendsOneChillUntilThePlayerHasLeftIt()
    {
        var rig = Build(new Vector3(0f, 0.2f, 0f), withStalker: false);
        rig.Player.Transform.Position = new Vector3(0f, 0f, -3f);
        host.RunFrames(5);
        Assert.Equal(0, rig.Dread.Chills);
        Assert.Equal(Color.Black, rig.Env.VignetteColor);

        // Walk through at walking pace, and stand in it a while.
        for (var z = -3f; z <= 0f; z += 0.05f)
        {
            rig.Player.Transform.Position = new Vector3(0.1f, 0f, z);
            host.RunFrame();
        }

        Assert.Equal(1, rig.Dread.Chills);
        Assert.True(rig.Sting.IsPlaying);
        Assert.True(rig.Env.VignetteColor.B > 0.3f, "the edges frost over");
        Assert.True(rig.Env.Vignette > 0.8f);
        // Staying inside must not start another chill, even as the first one runs down.
        host.RunSeconds(1f);
        Assert.Equal(1, rig.Dread.Chills);

        // The pulse is over soon after; the edges are dark again.
        host.RunSeconds(0.5f);
        Assert.Equal(0f, rig.Dread.Chill);
        Assert.Equal(Color.Black, rig.Env.VignetteColor);

        // Out past the rearm distance and back in: a second chill.
        rig.Player.Transform.Position = new Vector3(0f, 0f, 2f);
        host.RunFrame();
        rig.Player.Transform.Position = new Vector3(0f, 0f, 0.3f);
        host.RunFrame();
        Assert.Equal(2, rig.Dread.Chills);
    }

    [Fact]
    public void AGhostFloatingOverheadSendsNoChill()
    {
        // The player is directly below, at a horizontal distance of 0, so only the height
        // difference of 3 can prevent the chill.
        var rig = Build(new Vector3(0f, 3f, 0f), withStalker: false);
        rig.Player.Transform.Position = Vector3.Zero;
        host.RunFrames(10);
        Assert.Equal(0, rig.Dread.Chills);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void WithReducedFlashingTheChillEasesInAndStaysDimButLastsAsLong(bool forced, bool fromSettings)
    {
        var sharp = Build(new Vector3(0f, 0.2f, 0f), withStalker: false);
        using var softHost = new HeadlessHost();
        // Reduced flashing can come from the component's own flag or from the player's settings,
        // and each case turns on just one of them. The setting belongs to a world, hence the
        // separate host, and is made before the rig is built.
        PlayerSettings.Of(softHost.World).ReduceFlashing = fromSettings;
        var soft = Build(softHost, new Vector3(0f, 0.2f, 0f), withStalker: false, reduceFlashing: forced);

        sharp.Player.Transform.Position = new Vector3(0f, 0f, 0.1f);
        soft.Player.Transform.Position = new Vector3(0f, 0f, 0.1f);
        host.RunFrame();
        softHost.RunFrame();

        // After one frame the sharp chill is already near full strength, while the soft one has
        // barely begun to rise.
        Assert.True(sharp.Dread.Chill > 0.95f);
        Assert.True(soft.Dread.Chill < 0.1f, $"soft chill starts at {soft.Dread.Chill}");

        var softPeak = 0f;
        var frames = 0;
        // The frames == 0 condition lets the loop start even if the eased chill is still 0 after
        // its first frame. Both hosts advance together, so the sharp chill can be checked after
        // the same length of time.
        while (soft.Dread.Chill > 0f || frames == 0)
        {
            softPeak = MathF.Max(softPeak, soft.Dread.Chill);
            softHost.RunFrame();
            host.RunFrame();
            frames++;
        }

        Assert.InRange(softPeak, 0.5f, 0.71f);
        // Turns the frame count into seconds; the frame that set off the chill is not counted.
        Assert.InRange(frames * HeadlessHost.DefaultStep, 1.3f, 1.45f);
        Assert.Equal(0f, sharp.Dread.Chill);
        Assert.True(soft.Env.VignetteColor.B < GhostDread.Frost.B * 0.5f, "no bright frost with reduced flashing");
    }

    [Fact]
    public void HidingTheGhostClearsTheScreen()
    {
        var rig = Build(new Vector3(0f, 0.2f, 0f), withStalker: false);
        rig.Player.Transform.Position = new Vector3(0f, 0f, 0.2f);
        host.RunFrames(3);
        // Makes sure there is something to clear, since the zeros below would otherwise prove
        // nothing.
        Assert.True(rig.Env.Vignette > 0f && rig.Env.Grain > 0f);

        // The vignette and grain live in the scene's environment, not on the ghost, so they would
        // stay on screen if GhostDread did not reset them when its object is switched off.
        rig.GhostObject.SetActive(false);
        host.RunFrame();

        Assert.Equal(0f, rig.Env.Vignette);
        Assert.Equal(0f, rig.Env.Grain);
        Assert.Equal(Color.Black, rig.Env.VignetteColor);
    }

    [Fact]
    public void PausedTimeHoldsTheChillWhereItIs()
    {
        var rig = Build(new Vector3(0f, 0.2f, 0f), withStalker: false);
        rig.Player.Transform.Position = new Vector3(0f, 0f, 0.1f);
        // Stops partway through the pulse, while the chill is still above 0.
        host.RunFrames(20);
        var held = rig.Dread.Chill;
        Assert.True(held > 0f);

        host.World.Time.TimeScale = 0f;
        // Three seconds would outlast the whole pulse if it ran on unscaled time, so an unchanged
        // value shows that it follows TimeScale.
        host.RunSeconds(3f);
        Assert.Equal(held, rig.Dread.Chill);

        host.World.Time.TimeScale = 1f;
        host.RunSeconds(2f);
        Assert.Equal(0f, rig.Dread.Chill);
    }
}
