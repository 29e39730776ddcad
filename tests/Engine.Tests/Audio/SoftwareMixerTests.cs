/*
 * Plays generated tones through a headless host whose audio backend is the software mixer, then
 * measures the loudness of chosen stretches of the WAV file it wrote. Each test gets its own
 * folder, mixer, host and listener from the constructor. A test places tones with Speaker, moves
 * things while running the host, and calls Finish once before it measures. Seconds run on the host
 * are seconds in the file, so the windows given to the Rms methods can be read off the order of
 * the RunSeconds calls.
 */
using System.Numerics;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.TestSupport;

namespace HouseEscape.Engine.Tests.Audio;

/// <summary>The software mix written to a real WAV file and measured back.</summary>
public sealed class SoftwareMixerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("house-escape-mix-").FullName;
    private readonly string path;
    private readonly SoftwareMixer mixer;
    private readonly HeadlessHost host;
    /// <summary>
    /// The listener stays at the origin looking down +Z unless a test turns it, so a speaker's
    /// coordinates are also its offset from the ear.
    /// </summary>
    private readonly Transform ear;

    public SoftwareMixerTests()
    {
        path = Path.Combine(folder, "mix.wav");
        mixer = new SoftwareMixer(File.Create(path));
        host = new HeadlessHost(audio: mixer);
        var listener = host.World.CreateObject("Ear");
        listener.AddComponent<AudioListener>();
        ear = listener.Transform;
    }

    public void Dispose()
    {
        // After Finish the host is disposed here a second time, so its Dispose has to bear
        // repeated calls. The folder goes last, once nothing should hold the file open.
        host.Dispose();
        mixer.Dispose();
        Directory.Delete(folder, true);
    }

    private static AudioClip Tone(string name, float seconds = 1f, float hz = 220f)
    {
        // One second is 22050 samples and half a second 11025. At 220 Hz a one-second clip holds
        // 220 whole cycles, so it loops without a jump at the seam.
        var samples = new float[(int)(seconds * 22050)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * hz * i / 22050f);
        }

        return new AudioClip(name, samples, 22050);
    }

    private AudioSource Speaker(Vector3 at, bool spatial = true, bool loop = true, float seconds = 1f)
    {
        var obj = host.World.CreateObject("Speaker");
        obj.Transform.Position = at;
        // PlayOnAwake is off so that the Play call below is what starts the sound.
        var source = obj.AddComponent(new AudioSource { Clip = Tone("Tone", seconds), Loop = loop, Spatial = spatial, PlayOnAwake = false });
        source.Play();
        return source;
    }

    private WavRecording Finish()
    {
        // The reader checks the header's sizes against the file's length, so the host must be
        // closed first. Nothing can be run on it afterwards.
        host.Dispose();
        return WavRecording.Read(path);
    }

    [Fact]
    public void ANearingSourceGetsLouderAndAFlatOneDoesNot()
    {
        var near = Speaker(new Vector3(0f, 0f, 12f));
        // This extra frame shifts the later changes by 1/60 s, which the margins of the measured
        // windows absorb.
        host.RunFrame();
        float[] distances = { 12f, 8f, 4f, 2f, 1f };
        foreach (var d in distances)
        {
            near.Transform.Position = new Vector3(0f, 0f, d);
            host.RunSeconds(1f);
        }

        near.Stop();
        var flat = Speaker(new Vector3(0f, 0f, 12f), spatial: false);
        host.RunSeconds(1f);
        flat.Transform.Position = new Vector3(0f, 0f, 1f);
        host.RunSeconds(1f);

        var wav = Finish();
        // Second i of the file holds distance i. Measuring from 0.2 to 0.9 within it keeps the
        // moves at both ends out of the figure.
        var levels = distances.Select((_, i) => wav.Rms(i + 0.2, i + 0.9)).ToArray();
        for (var i = 1; i < levels.Length; i++)
        {
            // The smallest move by ratio is 12 m to 8 m, 1.5 times nearer, so a rise of 1.3 is
            // asked of every step.
            Assert.True(levels[i] > levels[i - 1] * 1.3, $"at {distances[i]} m: {levels[i]:F4} after {levels[i - 1]:F4}");
        }

        // Within its minimum distance (1 m) it is the clip itself: 0.5 amplitude, RMS 0.35.
        Assert.Equal(0.354, levels[^1], 2);
        // The flat source plays at 12 m in second 5 and at 1 m in second 6, so equal levels show
        // that distance is ignored.
        Assert.Equal(wav.Rms(5.2, 5.9), wav.Rms(6.2, 6.9), 3);
    }

    // Where the source is from a listener looking down +Z, and which side should be the louder.
    [Theory]
    [InlineData(4f, 0f, 1)]
    [InlineData(-4f, 0f, -1)]
    [InlineData(0f, 4f, 0)]
    [InlineData(0f, -4f, 0)]
    public void ASourceIsPannedToItsSide(float x, float z, int louder)
    {
        Speaker(new Vector3(x, 0f, z));
        host.RunSeconds(1f);
        var wav = Finish();

        var (left, right) = (wav.RmsLeft(0.2, 0.9), wav.RmsRight(0.2, 0.9));
        // Silence on both sides would pass the equal-sides case, so some sound is required first.
        Assert.True(left + right > 0.05);
        switch (louder)
        {
            case 1:
                Assert.True(right > left * 4, $"left {left:F4} right {right:F4}");
                break;
            case -1:
                Assert.True(left > right * 4, $"left {left:F4} right {right:F4}");
                break;
            default:
                Assert.Equal(left, right, 3);
                break;
        }
    }

    [Fact]
    public void TurningTheListenerSwapsTheSides()
    {
        Speaker(new Vector3(4f, 0f, 0f));
        host.RunSeconds(1f);
        // Half a turn about Y makes the listener look down -Z, which puts the unmoved source at +X
        // on its left.
        ear.EulerAngles = new Vector3(0f, 180f, 0f);
        host.RunSeconds(1f);
        var wav = Finish();

        Assert.True(wav.RmsRight(0.2, 0.9) > wav.RmsLeft(0.2, 0.9) * 4);
        Assert.True(wav.RmsLeft(1.2, 1.9) > wav.RmsRight(1.2, 1.9) * 4);
    }

    [Fact]
    public void TheFileHoldsTheWholeRealTimelineSilencePausesMutesAndEndsIncluded()
    {
        // The file should hold silence to 1 s, a half-second tone from 1 s with game time stopped,
        // a muted loop from 2 s, and half a second of nothing from 3 s.
        host.RunSeconds(1f);
        Speaker(Vector3.Zero, spatial: false, loop: false, seconds: 0.5f);
        host.World.Time.TimeScale = 0f;
        host.RunSeconds(1f);
        var muted = Speaker(Vector3.Zero, spatial: false);
        host.World.Audio.Mute(this);
        host.RunSeconds(1f);
        host.World.Audio.Unmute(this);
        // The loop is stopped before another frame runs, so lifting the mute lets nothing through
        // and the file stays silent from 2 s to its end.
        muted.Stop();
        host.RunSeconds(0.5f);
        var wav = Finish();

        Assert.Equal(3.5, wav.Seconds, 2);
        Assert.Equal(0, wav.Rms(0, 1), 4);
        // A paused game keeps its sounds; a one-shot ends where its clip does.
        Assert.True(wav.Rms(1.05, 1.45) > 0.3);
        Assert.Equal(0, wav.Rms(1.55, 2), 4);
        Assert.Equal(0, wav.Rms(2.05, 3.5), 4);
    }

    [Fact]
    public void ASteadyMixAllocatesNothing()
    {
        Speaker(new Vector3(3f, 0f, 2f));
        Speaker(new Vector3(-1f, 0f, 5f), loop: false, seconds: 30f);
        // One second is run first so that start-up allocations fall outside the measurement. The
        // 30-second one-shot is still playing then, as 300 frames take only 5 seconds of it.
        host.RunSeconds(1f);

        Assert.Equal(0, SteadyAllocation.Of(() => host.RunFrames(300)));
    }
}
