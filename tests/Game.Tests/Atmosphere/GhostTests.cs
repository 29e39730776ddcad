/*
 * Runs a ghost in small hand-built scenes on a headless host and checks how it keeps its distance,
 * turns, relocates, warns and starts its sound. Build places the ghost with an optional player and
 * house and switches relocation off in practice, unless the test's setup callback lowers the
 * interval. Tests then step the host and read the ghost's live transform through the Rig. The host
 * is shared state per test; the tests that need quarter-second frames dispose it and put in their
 * own before calling Build.
 */
using System.Numerics;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Platform;
using HouseEscape.Engine.Rendering;
using HouseEscape.Game.Atmosphere;

namespace HouseEscape.Game.Tests.Atmosphere;

public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// Compared with the log as a whole message, so a change to the ghost's wording has to be made
    /// here too.
    /// </summary>
    private const string NoRendererWarning = "No MeshRenderer found on the house mesh object!";

    /// <summary>
    /// Not readonly, because some tests swap in a host with another step or seed; Dispose then
    /// releases whichever one is current.
    /// </summary>
    private HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// What Build made. Player and House stay null when the test asked for none, and the ghost's
    /// own references are then null as well.
    /// </summary>
    private sealed class Rig
    {
        public Ghost Ghost = null!;
        public SceneObject? Player;
        public SceneObject? House;

        public Vector3 Position => Ghost.Transform.Position;
    }

    /// <summary>
    /// Setup runs last inside the scene builder, so it can override the defaults set on the ghost
    /// and still act before the first frame. If both house flags are true the house gets its
    /// renderer.
    /// </summary>
    private Rig Build(Vector3 ghostAt, Vector3? playerAt, Action<Rig>? setup = null, bool houseWithRenderer = false, bool houseWithoutRenderer = false)
    {
        var rig = new Rig();
        host.World.Scenes.BuildAdditive("ghost", scene =>
        {
            if (playerAt is { } p)
            {
                rig.Player = scene.CreateObject("Player");
                rig.Player.Transform.Position = p;
            }

            if (houseWithRenderer || houseWithoutRenderer)
            {
                rig.House = scene.CreateObject("House");
                if (houseWithRenderer)
                {
                    // A 20 x 4 x 10 box centred at (10, 2, -5).
                    rig.House.Transform.Position = new Vector3(10f, 2f, -5f);
                    // Gives world bounds of x 0 to 20, y 0 to 4 and z -10 to 0, the ranges the
                    // relocation tests expect random points in.
                    rig.House.Transform.LocalScale = new Vector3(20f, 4f, 10f);
                    rig.House.AddComponent<MeshRenderer>();
                }
            }

            var g = scene.CreateObject("Ghost");
            g.Transform.Position = ghostAt;
            rig.Ghost = g.AddComponent<Ghost>();
            rig.Ghost.player = rig.Player;
            rig.Ghost.houseMesh = rig.House;
            // Longer than any test here runs, so a ghost that moves is following the player and
            // not relocating.
            rig.Ghost.changePositionInterval = 1000f;
            setup?.Invoke(rig);
        });
        return rig;
    }

    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation. A dot product of
    /// 0.99999 allows about half a degree of error.
    /// </summary>
    private static void AssertFacing(Quaternion rotation, float headingDegrees)
    {
        var expected = EulerAngles.ToQuaternion(new Vector3(90f, headingDegrees, 0f));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rotation)) > 0.99999f, $"rotation {EulerAngles.FromQuaternion(rotation)} is not (90, {headingDegrees}, 0)");
    }

    /// <summary>
    /// At 3 m/s, 10 m shrinks to 7 m after one second, and after three it has stopped at 5 m
    /// instead of reaching 1 m. From 1 m the ghost backs off to 4 m, then also stops at 5 m.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 7f)]
    [InlineData(10f, 3f, 5f)]
    [InlineData(1f, 1f, 4f)]
    [InlineData(1f, 3f, 5f)]
    public void KeepsItsDistanceAlongTheLineThroughThePlayer(float startDistance, float seconds, float expectedDistance)
    {
        var player = new Vector3(1f, 0f, 2f);
        // A slanted direction with some height, so an error in any one axis would take the ghost
        // off the line.
        var dir = Vector3.Normalize(new Vector3(3f, 1f, 4f));
        var rig = Build(player + (dir * startDistance), player);

        host.RunSeconds(seconds);

        var offset = rig.Position - player;
        Assert.Equal(expectedDistance, offset.Length(), 2);
        // Still on the same line: the elevation angle as seen from the player is kept.
        Assert.True(Vector3.Dot(Vector3.Normalize(offset), dir) > 0.99999f);
    }

    [Fact]
    public void NeverOvershootsItsDistance()
    {
        var rig = Build(new Vector3(0f, 0f, 10f), Vector3.Zero);
        var last = 10f;
        // 240 frames are four seconds, while the 5 m to cover take 100 frames at 3 m/s; the rest
        // shows that it holds still once there.
        for (var i = 0; i < 240; i++)
        {
            host.RunFrame();
            var d = rig.Position.Length();
            // The distance may only shrink, and not below five metres; the small tolerances are
            // for float rounding.
            Assert.True(d >= 5f - 1e-4f && d <= last + 1e-5f);
            Assert.True(last - d <= (3f / 60f) + 1e-4f, "moved faster than the follow speed");
            last = d;
        }

        Assert.Equal(5f, last, 4);
    }

    /// <summary>
    /// Headings run clockwise from +Z towards +X, as atan2(x, z): a player at (3, 4) gives 36.87
    /// degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 0f, 90f)]
    [InlineData(0f, -10f, 180f)]
    [InlineData(-10f, 0f, 270f)]
    [InlineData(3f, 4f, 36.869896f)]
    public void FacesThePlayerWithXHeldAt90(float px, float pz, float heading)
    {
        // The player stands above the ghost's plane too: the heading ignores height.
        var rig = Build(Vector3.Zero, new Vector3(px, 3f, pz));

        // One frame has to be enough, so the turn is immediate. The ghost also moves in that
        // frame, but along the line to the player, which keeps the heading.
        host.RunFrame();

        AssertFacing(rig.Ghost.Transform.Rotation, heading);
    }

    /// <summary>
    /// With no horizontal offset there is no heading to compute, so the tilted starting rotation
    /// has to survive, without NaN creeping in.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void LeavesItsRotationAloneWhenThePlayerIsStraightAboveBelowOrOnIt(float playerHeight)
    {
        var start = EulerAngles.ToQuaternion(new Vector3(10f, 20f, 30f));
        var rig = Build(new Vector3(2f, 1f, 3f), new Vector3(2f, 1f + playerHeight, 3f), r => r.Ghost.Transform.Rotation = start);

        host.RunFrames(30);

        Assert.True(MathF.Abs(Quaternion.Dot(start, rig.Ghost.Transform.Rotation)) > 0.99999f);
        if (playerHeight == 0f)
        {
            // On the player: the target is the player's position, so it stays put.
            Assert.Equal(new Vector3(2f, 1f, 3f), rig.Position);
        }
        else
        {
            // The ghost still adjusts its distance here, but straight up or down, so only its
            // height may change.
            Assert.Equal(2f, rig.Position.X, 4);
            Assert.Equal(3f, rig.Position.Z, 4);
        }
    }

    [Fact]
    public void TimeScaleZeroStopsMovementAndRelocationButNotTurning()
    {
        var rig = Build(new Vector3(0f, 0f, 10f), Vector3.Zero, r => r.Ghost.changePositionInterval = 5f, houseWithRenderer: true);
        host.World.Time.TimeScale = 0f;

        // Long enough for two relocations at normal speed, so an unchanged position shows that the
        // interval counts scaled time.
        host.RunSeconds(12f);

        Assert.Equal(new Vector3(0f, 0f, 10f), rig.Position);
        AssertFacing(rig.Ghost.Transform.Rotation, 180f);

        // Puts the player due +X of the ghost, a heading of 90 degrees, to show that it still
        // turns while time is stopped.
        rig.Player!.Transform.Position = new Vector3(10f, 0f, 10f);
        host.RunFrame();
        AssertFacing(rig.Ghost.Transform.Rotation, 90f);
        Assert.Equal(new Vector3(0f, 0f, 10f), rig.Position);
    }

    [Fact]
    public void RelocatesEveryIntervalToTheDrawnPointOrInFrontOfThePlayer()
    {
        // Quarter-second frames keep the relocation clock exact.
        host.Dispose();
        // 0.25 is exact in binary, so 20 frames add up to exactly 5 s. The seed has to match the
        // mirror generator below.
        host = new HeadlessHost(randomSeed: 77, step: 0.25f);
        var playerRotation = EulerAngles.ToQuaternion(new Vector3(-30f, 45f, 0f));
        // The player inside the house, so the point in front is too.
        var rig = Build(new Vector3(0f, 0f, 50f), new Vector3(5f, 1.5f, -6f), r =>
        {
            // Without following, relocation is the one thing left that can move the ghost.
            r.Ghost.followSpeed = 0f;
            r.Ghost.changePositionInterval = 5f;
            r.Player!.Transform.Rotation = playerRotation;
        }, houseWithRenderer: true);

        // Repeats the host's random sequence. It stays in step only while the ghost draws one
        // value per relocation and then, for a random point, x, y and z in that order; another
        // draw from the same generator would break the test.
        var mirror = new GameRandom(77);
        // Two metres along the player's full look direction, pitch included, so the point is not
        // at the player's height.
        var inFront = new Vector3(5f, 1.5f, -6f) + (Vector3.Transform(Vector3.UnitZ, playerRotation) * 2f);
        var expected = new Vector3(0f, 0f, 50f);
        var sawRandom = false;
        var sawFront = false;
        for (var relocation = 0; relocation < 12; relocation++)
        {
            // 19 frames are 4.75 s, so the ghost must still be at its last place; the next frame
            // completes the interval.
            host.RunFrames(19);
            Assert.Equal(expected, rig.Position);

            host.RunFrame();
            if (mirror.Value() > 0.5f)
            {
                expected = new Vector3(mirror.Range(0f, 20f), mirror.Range(0f, 4f), mirror.Range(-10f, 0f));
                sawRandom = true;
            }
            else
            {
                expected = inFront;
                sawFront = true;
            }

            Assert.True(Vector3.Distance(expected, rig.Position) < 1e-4f, $"relocation {relocation}: {rig.Position} instead of {expected}");
        }

        // Guards against a seed that picks one branch twelve times and leaves the other untested.
        Assert.True(sawRandom && sawFront, "the seed should exercise both moves");
    }

    [Fact]
    public void WithoutAPlayerItStaysButStillJumpsToRandomPoints()
    {
        host.Dispose();
        host = new HeadlessHost(step: 0.25f);
        // Outside the house's bounds, so the first jump to a random point is sure to show as a
        // change.
        var start = new Vector3(50f, 50f, 50f);
        var rig = Build(start, playerAt: null, r => r.Ghost.changePositionInterval = 5f, houseWithRenderer: true);

        var moves = 0;
        var last = start;
        for (var frame = 1; frame <= 400; frame++)
        {
            host.RunFrame();
            if (rig.Position != last)
            {
                // 20 frames of 0.25 s make the 5 s interval, so a move on another frame would have
                // some other cause.
                Assert.Equal(0, frame % 20);
                Assert.True(rig.Position.X is >= 0f and <= 20f && rig.Position.Y is >= 0f and <= 4f && rig.Position.Z is >= -10f and <= 0f);
                moves++;
                last = rig.Position;
            }
        }

        // 400 frames hold 20 intervals. Those that choose the spot in front of the player do
        // nothing without one, so some jumps must happen but not all 20.
        Assert.InRange(moves, 1, 19);
        Assert.Equal(Quaternion.Identity, rig.Ghost.Transform.Rotation);
    }

    [Fact]
    public void HouseWithoutRendererWarnsOnceAndRandomPointsFallToTheOrigin()
    {
        var rig = Build(new Vector3(4f, 5f, 6f), null, houseWithoutRenderer: true);

        host.RunFrames(10);
        // Called directly, so the result does not hang on the interval or on which move is drawn.
        rig.Ghost.SpawnAtRandomPoint();

        Assert.Equal(Vector3.Zero, rig.Position);
        // Counted after both the frames and the jump, so neither may repeat the warning.
        Assert.Equal(1, host.World.MemoryLog.Count(NoRendererWarning));
        Assert.True(host.World.MemoryLog.Contains(NoRendererWarning, LogLevel.Warning));
    }

    [Fact]
    public void NoHouseMeansNoWarningAndRandomPointsDoNothing()
    {
        var rig = Build(new Vector3(4f, 5f, 6f), null);

        host.RunFrames(10);
        rig.Ghost.SpawnAtRandomPoint();
        // With no player this must also return quietly and leave the position alone.
        rig.Ghost.SpawnInFrontOfPlayer();

        Assert.Equal(new Vector3(4f, 5f, 6f), rig.Position);
        Assert.Equal(0, host.World.MemoryLog.Count(NoRendererWarning));
    }

    [Fact]
    public void StartsItsOwnSoundOnTheFirstFrame()
    {
        AudioSource source = null!;
        Build(Vector3.UnitZ * 5f, Vector3.Zero, r =>
        {
            // Added after the ghost component, so the ghost has to look for its source later than
            // its own AddComponent. PlayOnAwake is off, which leaves the ghost to start it.
            source = r.Ghost.SceneObject.AddComponent<AudioSource>();
            source.Clip = AudioClip.Silence("Ghost", 2f);
            source.Loop = true;
            source.PlayOnAwake = false;
        });
        Assert.False(source.IsPlaying);

        host.RunFrame();

        Assert.True(source.IsPlaying);
    }
}
