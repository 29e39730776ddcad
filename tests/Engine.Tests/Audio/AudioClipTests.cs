/*
 * Checks an AudioClip whose samples come from a delegate on first use: its length is known without
 * them, concurrent readers share one array, and a result of the wrong size is refused.
 */
using HouseEscape.Engine.Audio;

namespace HouseEscape.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void AClipMadeOnDemandKnowsItsLengthAndMakesItsSamplesOnceWhoeverAsksFirst()
    {
        var makes = 0;
        // 22050 samples at a rate of 22050 a second make the length of 1 second.
        var clip = new AudioClip("Hum", 22050, 22050, () =>
        {
            Interlocked.Increment(ref makes);
            // Keeps the first maker busy while the other readers arrive, so a second call would be
            // caught.
            Thread.Sleep(20);
            return Enumerable.Range(0, 22050).Select(i => i / 22050f).ToArray();
        });

        Assert.Equal(1f, clip.Length);
        Assert.Equal(22050, clip.SampleCount);
        Assert.False(clip.HasSamples);
        Assert.Equal(0, makes);

        var seen = new float[8][];
        Parallel.For(0, seen.Length, i => seen[i] = clip.Samples);

        Assert.Equal(1, makes);
        Assert.True(clip.HasSamples);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(0.5f, clip.Samples[11025]);
    }

    [Fact]
    public void AMakerThatGivesTheWrongNumberOfSamplesIsAnErrorNotAClipOfAnotherLength()
    {
        var clip = new AudioClip("Short", 100, 22050, () => new float[99]);

        Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Equal(100, clip.SampleCount);
        Assert.False(clip.HasSamples);
    }
}
