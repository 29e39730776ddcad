/*
 * Tests AudioSource inside a World that is stepped by hand, with a fake real-time clock and a
 * backend that records the calls it gets. Frames moves the clock and the world on together, so
 * playback times come out as frame counts over 60. The recorded Calls list shows not only that a
 * sound started or stopped but how often the backend was told. Sources are made either at run time
 * by RuntimeSource or inside a scene build, where waking up matters.
 */
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;
using Microsoft.Extensions.Time.Testing;

namespace HouseEscape.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly FakeTimeProvider clock = new();
    private readonly RecordingAudioBackend backend = new();
    private readonly World world;

    /// <summary>
    /// The test framework makes a new instance for each test case, so the clock, the world and the
    /// recorded calls start afresh every time.
    /// </summary>
    public AudioSourceTests()
    {
        world = new World(new WorldOptions { RealClock = clock, AudioBackend = backend, RandomSeed = 1 });
    }

    public void Dispose()
    {
        // The world goes first, so that the backend it was given still exists while it shuts down.
        world.Dispose();
        backend.Dispose();
    }

    [Fact]
    public void PlayAndStopGoThroughTheBackendAndThePlayingList()
    {
        var source = RuntimeSource(null);

        source.Play();
        // Without a clip, Play only logs a warning; it adds no entry to the list of calls checked
        // at the end.
        Assert.False(source.IsPlaying);
        Assert.Contains(world.MemoryLog.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no clip"));

        source.Clip = AudioClip.Silence("Button", 1f);
        source.Play();
        Frames(6);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, world.Audio.PlayingCount);
        // Six frames of 1/60 second make 0.1 seconds, and the backend is updated once in each.
        Assert.Equal(0.1f, source.PlaybackTime, 3);
        Assert.Equal(6, backend.Updates);

        // Playing again starts over.
        source.Play();
        // A restart sends a second Play with no Stop before it, and the source stays in the
        // playing list only once.
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Equal(1, world.Audio.PlayingCount);

        source.Stop();
        // The second Stop finds nothing playing and must not reach the backend, hence the single
        // "Stop Button" below.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.PlayingCount);
        Assert.Equal(["Play Button", "Play Button", "Stop Button"], backend.Calls);
    }

    [Fact]
    public void AClipEndsAtItsLengthUnlessItLoops()
    {
        var once = RuntimeSource(AudioClip.Silence("Typing", 0.5f));
        var looped = RuntimeSource(AudioClip.Silence("MusicPlayer", 0.5f));
        looped.Loop = true;
        once.Play();
        looped.Play();

        // 29 frames are about 0.483 seconds, just short of the clip's 0.5; the next frame reaches
        // the end.
        Frames(29);
        Assert.True(once.IsPlaying);
        Frames(1);
        Assert.False(once.IsPlaying);
        Assert.Contains("Stop Typing", backend.Calls);

        Frames(12);
        Assert.True(looped.IsPlaying);
        // 42 frames in all make 0.7 seconds, which is 0.2 into the second round of a 0.5 second
        // clip.
        Assert.Equal(0.2f, looped.PlaybackTime, 3);
        Assert.Equal(1, world.Audio.PlayingCount);
    }

    [Fact]
    public void PlaybackRunsOnRealTimeWhileTheGameIsPaused()
    {
        var source = RuntimeSource(AudioClip.Silence("Button", 1f));
        // A time scale of 0 stops game time, yet 30 frames must still move playback on by half a
        // second.
        world.Time.TimeScale = 0f;
        source.Play();

        Frames(30);

        Assert.Equal(0.5f, source.PlaybackTime, 3);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("disable")]
    [InlineData("destroy component")]
    [InlineData("destroy object")]
    public void HidingOrDestroyingStopsTheSound(string how)
    {
        var source = RuntimeSource(AudioClip.Silence("DoorOpen", 2f));
        source.Play();
        Frames(1);

        switch (how)
        {
            case "hide": source.SceneObject.SetActive(false); break;
            case "disable": source.Enabled = false; break;
            case "destroy component": world.Destroy(source); break;
            default: world.Destroy(source.SceneObject); break;
        }

        // One frame is allowed to pass so that all four ways are judged alike after a full step.
        Frames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.PlayingCount);
        // Exactly one Stop is expected, even when hiding or destroying could reach the source by
        // more than one route.
        Assert.Equal(["Play DoorOpen", "Stop DoorOpen"], backend.Calls);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheSourceComesToLife()
    {
        AudioSource? awake = null, quiet = null, hidden = null;
        world.Scenes.BuildAdditive("level", scene =>
        {
            // PlayOnAwake is left at its default here, which the check below shows to be on.
            awake = scene.CreateObject("ambience").AddComponent<AudioSource>();
            awake.Clip = AudioClip.Silence("Rain", 1f);
            quiet = scene.CreateObject("radio").AddComponent<AudioSource>();
            quiet.Clip = AudioClip.Silence("Radio", 1f);
            quiet.PlayOnAwake = false;
            var h = scene.CreateObject("hidden");
            hidden = h.AddComponent<AudioSource>();
            hidden.Clip = AudioClip.Silence("Ghost", 1f);
            h.SetActive(false);
        });

        // No frame has run yet: sources come to life as part of BuildAdditive, before it returns.
        Assert.True(awake!.IsPlaying);
        Assert.False(quiet!.IsPlaying);
        Assert.False(hidden!.IsPlaying);

        // Showing the object for the first time wakes its source, and the sound starts at once
        // without a step.
        hidden.SceneObject.SetActive(true);
        Assert.True(hidden.IsPlaying);

        // A hidden source cannot be started.
        quiet.SceneObject.SetActive(false);
        quiet.Play();
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void PlayCalledWhileTheSceneIsBuiltStartsOnceBuilt()
    {
        AudioSource? source = null;
        world.Scenes.BuildAdditive("level", scene =>
        {
            source = scene.CreateObject("board").AddComponent<AudioSource>();
            // With this off, the one recorded Play can only come from the call made during the
            // build, held back until the build is done.
            source.PlayOnAwake = false;
            source.Clip = AudioClip.Silence("Notification", 1f);
            source.Play();
        });

        Assert.True(source!.IsPlaying);
        Assert.Equal(["Play Notification"], backend.Calls);
    }

    [Fact]
    public void ChangesWhilePlayingRefreshTheBackend()
    {
        var source = RuntimeSource(AudioClip.Silence("Braker", 1f));
        // Volume and Loop set before Play cause no calls; the backend hears of changes only while
        // the source is playing.
        source.Volume = 0.5f;
        source.Loop = true;
        source.Play();

        source.Volume = 0.2f;
        source.Volume = 0.2f;
        source.Loop = false;
        source.Volume = float.NaN;
        source.Volume = 3f;

        Assert.Equal(1f, source.Volume);
        // Five settings give three refreshes: one for 0.2, one for Loop, and one for NaN and 3
        // together, which leave the volume at its limit of 1. The repeated 0.2 changes nothing.
        Assert.Equal(["Play Braker", "Refresh Braker", "Refresh Braker", "Refresh Braker"], backend.Calls);

        // A new clip stops the old one.
        source.Clip = AudioClip.Silence("Other", 1f);
        // Changing the clip only stops playback; the new clip waits for its own Play.
        Assert.False(source.IsPlaying);
        Assert.Equal("Stop Braker", backend.Calls[^1]);
    }

    [Fact]
    public void SilentBackendStillKeepsTime()
    {
        // With no backend given, the world uses one that reports itself as unavailable.
        using var silent = new World(new WorldOptions { RealClock = clock, RandomSeed = 1 });
        var o = silent.CreateObject("s");
        var source = o.AddComponent<AudioSource>();
        source.Clip = AudioClip.Silence("Button", 0.1f);
        source.Play();

        Assert.False(silent.Audio.Backend.IsAvailable);
        Assert.True(source.IsPlaying);
        for (var i = 0; i < 6; i++)
        {
            // The clock is not advanced here, so playback time must come from the length passed to
            // Step: six steps use up the 0.1 second clip.
            silent.Step(Step);
        }

        Assert.False(source.IsPlaying);
    }

    /// <summary>A source added at run time the way the sound board does it.</summary>
    private AudioSource RuntimeSource(AudioClip? clip)
    {
        var source = world.CreateObject("board").AddComponent<AudioSource>();
        // Turned off so that a sound starts only through an explicit Play and the recorded calls
        // stay predictable.
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The clock and the step move by the same amount, so real time and frame time stay
            // together.
            clock.Advance(TimeSpan.FromSeconds(Step));
            world.Step(Step);
        }
    }
}
