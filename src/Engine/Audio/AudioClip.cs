namespace HouseEscape.Engine.Audio;

/// <summary>A sound: a name and mono samples (-1..1) at a sample rate.</summary>
public sealed class AudioClip
{
    private readonly int sampleCount;
    private readonly Lock? making;
    private Func<float[]>? make;
    private float[]? samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);

        Name = name;
        this.samples = samples;
        sampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples are made the first time they are asked for (by a device that plays
    /// them), on whichever thread asks first; its length is known at once.
    /// </summary>
    /// <param name="make">Makes exactly <paramref name="sampleCount"/> samples.</param>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentNullException.ThrowIfNull(make);

        Name = name;
        this.sampleCount = sampleCount;
        this.make = make;
        making = new Lock();
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples => samples ?? MakeSamples();

    public int SampleCount => sampleCount;

    /// <summary>Whether the samples exist yet (a clip made on demand has none until asked).</summary>
    public bool HasSamples => Volatile.Read(ref samples) is not null;

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => sampleCount / (float)SampleRate;

    /// <summary>A silent clip of a given length (tests, placeholders).</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = 22050) =>
        new(name, new float[Math.Max(1, (int)(seconds * sampleRate))], sampleRate);

    private float[] MakeSamples()
    {
        lock (making!)
        {
            if (samples is null)
            {
                var made = make!();
                if (made.Length != sampleCount)
                {
                    throw new InvalidOperationException($"The clip {Name} made {made.Length} samples instead of {sampleCount}.");
                }

                Volatile.Write(ref samples, made);
                make = null;
            }

            return samples;
        }
    }
}
