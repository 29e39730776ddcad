/*
 * Tests the sound board: how looping and one-shot clips start and stop, how volume and duplicate
 * names are handled, and how a single board outlives scene loads. The constructor adds a board to
 * the fixture's world in its own scene and runs one frame, so each test starts with a board that
 * is ready. Results are read from the board's audio sources and from warnings in the fixture's
 * log.
 */
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Logging;
using HouseEscape.Game.Level;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Level;

public sealed class AudioManagerTests : IDisposable
{
    private readonly LevelFixture fx = new();
    private AudioManager board = null!;

    public AudioManagerTests()
    {
        fx.World.Scenes.BuildAdditive("Sounds", scene => board = LevelFixture.AddSoundBoard(scene));
        fx.Host.RunFrame();
    }

    public void Dispose() => fx.Dispose();

    private bool Warned(string text) => fx.LogSink.Contains(text, LogLevel.Warning);

    [Fact]
    public void LoopingSoundPlaysOnceUntilStoppedAndOneShotsCannotBeStopped()
    {
        board.Play("Typing");
        Assert.True(board.IsPlaying("Typing"));
        board.Play("Typing");
        Assert.True(Warned("Audio clip with name 'Typing' is already playing!"));
        // The refused second Play adds no source, so one is still counted.
        Assert.Equal(1, fx.SoundsOf("Typing"));

        fx.Host.RunSeconds(1f);
        Assert.True(board.IsPlaying("Typing"));
        board.Stop("Typing");
        Assert.False(board.IsPlaying("Typing"));
        // IsPlaying turns false as soon as Stop is called; the source is counted again only after
        // a frame has let it go.
        fx.Host.RunFrame();
        Assert.Equal(0, fx.SoundsOf("Typing"));

        board.Play("Button");
        // A one-shot is not reported as playing even while it sounds, so Stop finds nothing to
        // end: it warns and the source remains.
        Assert.False(board.IsPlaying("Button"));
        board.Stop("Button");
        Assert.True(Warned("Audio clip with name 'Button' is not currently playing!"));
        Assert.Equal(1, fx.SoundsOf("Button"));

        // The one-shot's source goes after its clip's length.
        fx.Host.RunSeconds(LevelFixture.ShortClip + 0.05f);
        Assert.Equal(0, fx.SoundsOf("Button"));
    }

    [Fact]
    public void UnknownNameWarnsAndStartsNothing()
    {
        // Playing a clip adds an AudioSource component to the board's object, so an unchanged
        // count shows that nothing started.
        var before = board.SceneObject.Components.Count;

        board.Play("Scream");

        Assert.True(Warned("Audio clip with name 'Scream' not found!"));
        Assert.Equal(before, board.SceneObject.Components.Count);
    }

    [Fact]
    public void OverlappingOneShotsEachGetASourceAtTheBoardsVolume()
    {
        board.SetVolume(0.4f);
        board.Play("Button");
        board.Play("Button");

        var sources = board.SceneObject.Components.OfType<AudioSource>().ToList();
        Assert.Equal(2, sources.Count);
        Assert.All(sources, s =>
        {
            Assert.Equal(0.4f, s.Volume);
            Assert.False(s.Loop);
            Assert.False(s.PlayOnAwake);
            Assert.True(s.IsPlaying);
        });
    }

    /// <summary>
    /// Values above 1 or below 0 go to the nearest end. NaN needs its own case, since its
    /// comparisons are all false and a plain clamp would let it through; it becomes 1.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.35f, 0.35f)]
    [InlineData(float.NaN, 1f)]
    public void SetVolumeKeepsZeroToOne(float asked, float stored)
    {
        board.SetVolume(asked);

        Assert.Equal(stored, board.defaultVolume);
    }

    [Fact]
    public void FirstEntryOfANameWins()
    {
        // Only the first entry loops, and only looping sounds are reported as playing, so
        // IsPlaying below also tells the two apart.
        var first = new AudioClipData { clipName = "Door", audioClip = AudioClip.Silence("first", 0.2f), isLoop = true };
        var second = new AudioClipData { clipName = "Door", audioClip = AudioClip.Silence("second", 0.2f) };
        AudioManager other = null!;
        // A separate world is needed because this one already has a board, and a later board would
        // destroy itself.
        using var fresh = new LevelFixture();
        fresh.World.Scenes.BuildAdditive("Twice", scene =>
        {
            other = scene.CreateObject("Board").AddComponent<AudioManager>();
            // Clips are added after the component but still within the scene's build, in time for
            // the board to index them by name.
            other.audioClips.Add(first);
            other.audioClips.Add(second);
        });

        other.Play("Door");

        Assert.Same(first, other.audioClipDictionary["Door"]);
        Assert.True(other.IsPlaying("Door"));
        Assert.Equal("first", other.activeAudioSources["Door"].Clip!.Name);
    }

    [Fact]
    public void TheFirstBoardSurvivesSceneLoadsAndLaterOnesDestroyThemselves()
    {
        // Entered before the static AudioManager.Instance is read.
        using var scope = fx.World.Enter();
        AudioManager later = null!;
        fx.World.Scenes.Register(1, "Menu", scene => later = LevelFixture.AddSoundBoard(scene, "MenuBoard"));
        fx.World.Scenes.LoadNow(1);
        fx.Host.RunFrame();

        Assert.Same(board, AudioManager.Instance);
        Assert.False(board.IsDestroyed);
        // The first board has moved to the persistent scene, which is why loading the menu scene
        // does not take it away.
        Assert.Same(fx.World.Scenes.Persistent, board.SceneObject.Scene);
        // The later board removes its whole object, not just the component.
        Assert.True(later.IsDestroyed);
        Assert.True(later.SceneObject.IsDestroyed);
    }
}
