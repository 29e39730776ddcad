/*
 * Loads the real level and checks its night: where moonlight reaches, which sounds are playing,
 * and whether the sound clips have a sensible level. The constructor loads the scene and runs half
 * a second of frames, so the tests read a level that has already started.
 */
using System.Numerics;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Hosting;
using HouseEscape.Game.Atmosphere;
using HouseEscape.Game.Scenes;

namespace HouseEscape.Game.Tests.Atmosphere;

public sealed class LevelNightTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host;

    public LevelNightTests()
    {
        host = new HeadlessHost(folder);
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.LevelScene);
        // Gives the components their first frames; the ghost starts its whisper there, not while
        // the scene is being built.
        host.RunFrames(30);
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void TheMoonLightsTheYardButNotTheRooms()
    {
        var env = host.World.Scenes.ActiveScene!.Environment;
        Assert.True(env.SkyLight.B > 0.5f);
        Assert.True(env.SkyLightDirection.Y < 0f, "moonlight falls from above");

        var shelter = env.SkyLightShelter;
        foreach (var (_, at) in LevelLandmarks.Waypoints)
        {
            // The front wall runs along z = 0, so waypoints with positive Z are rooms and the
            // others lie in the yard.
            var inside = at.Z > 0f;
            // Raised a centimetre so that a waypoint on the floor is not tested exactly on the
            // shelter's boundary.
            Assert.Equal(inside, shelter.Contains(at + new Vector3(0f, 0.01f, 0f)));
        }

        // The outer faces of the outer walls are out in the moonlight.
        Assert.False(shelter.Contains(new Vector3(-8.075f, 1.5f, 5f)));
        Assert.False(shelter.Contains(new Vector3(3f, 1.5f, -0.075f)));
    }

    [Fact]
    public void TheRainAndTheHouseSoundUnderEverythingAndTheGhostWhispers()
    {
        var scene = host.World.Scenes.ActiveScene!;
        var bed = scene.Find("Ambience")!.GetComponent<AudioSource>()!;
        Assert.True(bed.IsPlaying && bed.Loop);
        Assert.Equal("Ambience", bed.Clip!.Name);

        // The ghost starts the first source on its object: that must be its whisper, not the sting.
        var ghost = scene.Find("Ghost")!;
        var whisper = ghost.GetComponent<AudioSource>()!;
        Assert.Equal("GhostWhisper", whisper.Clip!.Name);
        Assert.True(whisper.IsPlaying);
        var dread = ghost.GetComponent<GhostDread>()!;
        // The dread must hold the very source that plays, or its changes would go unheard.
        Assert.Same(whisper, dread.whisper);
        Assert.Equal("GhostChill", dread.sting!.Clip!.Name);
        // The sting has to wait for its moment and not sound as the level opens.
        Assert.False(dread.sting.IsPlaying);
    }

    [Theory]
    [InlineData("GhostWhisper")]
    [InlineData("GhostChill")]
    [InlineData("Ambience")]
    public void TheNightsSoundsAreAudibleAndFinite(string name)
    {
        var samples = SoundBank.Get(name).Samples;
        var sum = 0.0;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f);
            sum += s * s;
        }

        // This is the RMS level. The floor rejects near silence and the ceiling rejects a clip
        // that is loud throughout: a full-scale sine, at 0.707, would fail.
        Assert.InRange(Math.Sqrt(sum / samples.Length), 0.03, 0.4);
    }
}
