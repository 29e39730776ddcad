/*
 * Plays placed sounds through a software mixer that writes a WAV file, then measures loudness from
 * the recording and checks the captions on screen. Loudness tests move the ghost or the player
 * through a list of distances, note a time window for each stop, and call Finish to end the run
 * and read the file. Finish disposes the host, so it has to come after the last frame, and the
 * finished flag keeps Dispose from disposing it again. The caption test reads the label directly
 * and needs no recording.
 */
using System.Numerics;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Atmosphere;
using HouseEscape.Game.Level;
using HouseEscape.Game.Player;
using HouseEscape.Game.Audio;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Scenes.Level;
using HouseEscape.Game.Story;
using HouseEscape.TestSupport;

namespace HouseEscape.Game.Tests.Atmosphere;

/// <summary>The story's placed sounds as a player hears them (the mix, read back from its file) and reads them (the captions).</summary>
public sealed class HeardSoundsTests : IDisposable
{
    /// <summary>
    /// Holds both the recording and the host's data folder, and is deleted whole at the end.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("house-escape-heard-").FullName;
    private readonly string wavPath;
    private readonly SoftwareMixer mixer;
    private readonly HeadlessHost host;
    private bool finished;

    public HeardSoundsTests()
    {
        wavPath = Path.Combine(folder, "mix.wav");
        mixer = new SoftwareMixer(File.Create(wavPath));
        host = new HeadlessHost(Path.Combine(folder, "data"), audio: mixer);
    }

    /// <summary>
    /// The host goes before the mixer it plays through, and the folder last, once nothing holds the
    /// recording open.
    /// </summary>
    public void Dispose()
    {
        if (!finished)
        {
            host.Dispose();
        }

        mixer.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Ends the run and reads the recording back. The flag is set first so that Dispose does not
    /// dispose the host a second time, even if reading fails.
    /// </summary>
    private WavRecording Finish()
    {
        finished = true;
        host.Dispose();
        return WavRecording.Read(wavPath);
    }

    /// <summary>A player looking down +Z at the origin, and the ghost's whisper wired as the level wires it.</summary>
    private (SceneObject Ghost, TextLabel Caption) HauntedRoom(Vector3 ghostAt)
    {
        SceneObject ghost = null!;
        TextLabel caption = null!;
        host.World.Scenes.BuildAdditive("room", scene =>
        {
            var player = scene.CreateObject("Player");
            var eye = scene.CreateObject("Eye", player);
            // The listener sits at head height, so the heard distance is a little more than the
            // ghost's distance along the floor.
            eye.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            eye.AddComponent<AudioListener>();

            ghost = scene.CreateObject("Ghost");
            ghost.Transform.Position = ghostAt;
            var whisper = ghost.AddComponent(new AudioSource { Clip = SoundBank.Get("GhostWhisper"), Loop = true, Volume = 0.5f });
            LevelAtmosphere.Haunt(ghost, player, whisper);

            caption = scene.CreateObject("SoundCaption").AddComponent<TextLabel>();
            var hints = scene.CreateObject("HudHints").AddComponent<HudHints>();
            hints.soundCaption = caption;
            // The caption's side is worked out from the same eye that hears the sound.
            hints.listener = eye.Transform;
        });
        return (ghost, caption);
    }

    [Fact]
    public void TheWhisperRisesAsTheGhostComesClose()
    {
        var (ghost, _) = HauntedRoom(new Vector3(0f, 0.2f, 9f));
        float[] distances = { 9f, 6f, 4f, 2.5f, 1.2f };
        foreach (var d in distances)
        {
            ghost.Transform.Position = new Vector3(0f, 0.2f, d);
            // Seven seconds per stop: 0.9 s to settle and a 6 s window, with 0.1 s to spare.
            host.RunSeconds(7f);
        }

        // Each window a whole turn of the whisper's six-second loop, after the dread has settled.
        var wav = Finish();
        // The third stop, 4 m, is measured from 14.9 s to 20.9 s. Covering the whole loop keeps
        // its quiet and loud passages from swaying the comparison.
        var levels = distances.Select((_, i) => wav.Rms((7 * i) + 0.9, (7 * i) + 6.9)).ToArray();
        for (var i = 1; i < levels.Length; i++)
        {
            // Asks for a rise of a fifth at each step, so a barely changed level does not pass.
            Assert.True(levels[i] > levels[i - 1] * 1.2, $"at {distances[i]} m: {levels[i]:F4} after {levels[i - 1]:F4}");
        }
    }

    [Fact]
    public void TheWhispersCaptionSaysWhereTheGhostIsWhileItIsNear()
    {
        var (ghost, caption) = HauntedRoom(new Vector3(0f, 0.2f, -9f));
        host.RunFrames(2);
        // Far off it has its moment when it starts, with its side, and then goes.
        Assert.Equal("[something whispers, behind you]", caption.Text);
        // The loop is still playing by now; it is the caption's own time that has run out.
        host.RunSeconds(3f);
        Assert.False(caption.SceneObject.ActiveSelf);

        // Near, it stays and follows the ghost round.
        ghost.Transform.Position = new Vector3(-2f, 0.2f, 0.3f);
        host.RunSeconds(1f);
        Assert.True(caption.SceneObject.ActiveSelf);
        Assert.Equal("[something whispers, to your left]", caption.Text);
        ghost.Transform.Position = new Vector3(0.3f, 0.2f, 2f);
        // Longer than the three seconds after which the far-off caption was gone, so this shows
        // that being near keeps it up.
        host.RunSeconds(4f);
        Assert.True(caption.SceneObject.ActiveSelf);
        Assert.Equal("[something whispers, ahead of you]", caption.Text);

        ghost.Transform.Position = new Vector3(0f, 0.2f, 9f);
        host.RunSeconds(1f);
        Assert.False(caption.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheRadioGetsLouderAsThePlayerNearsIt()
    {
        // Saved progress has to be in place before the level loads, so that the level starts at
        // the radio's part of the story.
        host.World.Preferences.SetInt(TaskManager.CurrentTaskIndexKey, StoryBeats.Radio);
        host.World.Preferences.SetInt(HouseEscape.Game.Interaction.Tourch.TourchKey, 1);
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.LevelScene);
        host.RunFrame();
        var level = host.World.Scenes.ActiveScene!;
        var player = GameManager.Of(host.World)!.player!;

        // Only the radio: the ghost is sent away, the rain's hush and the sound board's blips turned down.
        level.Find("Ghost")!.SetActive(false);
        AudioManager.Of(host.World)!.SetVolume(0f);
        // Silences only what is playing at this moment; a source that starts later keeps its
        // volume.
        foreach (var source in host.World.Audio.Playing)
        {
            if (source.Clip?.Name != "RadioMusic")
            {
                source.Volume = 0f;
            }
        }

        // Without this, a radio that did not start would show up only as odd levels at the end.
        Assert.Contains(host.World.Audio.Playing, s => s.Clip?.Name == "RadioMusic");
        var start = host.World.Time.UnscaledTime;
        float[] distances = { 8f, 4f, 2f, 1f };
        var windows = new List<(double From, double To)>();
        foreach (var d in distances)
        {
            // Steps the player along X from the radio's spot, keeping the player's own height and
            // the spot's Z, so d is the horizontal distance.
            player.Transform.Position = LevelLandmarks.RadioSpot with { Y = player.Transform.Position.Y, X = LevelLandmarks.RadioSpot.X + d };
            // Read from the clock instead of multiplying 4.5 by the index, so rounding to whole
            // frames does not add up across the stops.
            var from = host.World.Time.UnscaledTime - start;
            host.RunSeconds(4.5f);
            // A whole turn of the radio's four-second tune.
            windows.Add((from + 0.4, from + 4.4));
        }

        var wav = Finish();
        var levels = windows.Select(w => wav.Rms(w.From, w.To)).ToArray();
        for (var i = 1; i < levels.Length; i++)
        {
            // Each step halves the distance and must raise the level by at least 30 percent.
            Assert.True(levels[i] > levels[i - 1] * 1.3, $"at {distances[i]} m: {levels[i]:F4} after {levels[i - 1]:F4}");
        }
    }
}
