using HouseEscape.Engine.Audio;

namespace HouseEscape.Game.Audio;

/// <summary>
/// The game's sounds, synthesised in code so the game ships no audio files. Each clip's samples
/// are made the first time a device plays it (or ahead, by <see cref="PrepareAll"/>): without a
/// sound device they are never made at all, and the clips' lengths are known either way.
/// </summary>
public static class SoundBank
{
    private const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> Clips = Build();

    public static AudioClip Get(string name) => Clips[name];

    public static IEnumerable<string> Names => Clips.Keys;

    /// <summary>Starts making every clip's samples on a worker thread, so none is made on a frame that plays it.</summary>
    public static Task PrepareAll() => Task.Run(() =>
    {
        foreach (var clip in Clips.Values)
        {
            _ = clip.Samples;
        }
    });

    private static Dictionary<string, AudioClip> Build()
    {
        // Typing, DoorClose and Braker draw from one noise sequence, in this order: they are made
        // together so each stays the sound it always was, whichever is asked for first.
        var noisy = new Lazy<float[][]>(() =>
        {
            var random = new Random(7);
            return
            [
                Make(0.4f, (t, _) =>
                {
                    var local = t % 0.1f;
                    return Decay(local, 120f) * (float)((random.NextDouble() * 2) - 1) * 0.35f;
                }),
                Make(0.45f, (t, _) =>
                    (Decay(t, 14f) * Sine(t, 70f) * 0.8f) + (Decay(t, 60f) * (float)((random.NextDouble() * 2) - 1) * 0.4f)),
                Make(0.7f, (t, _) =>
                    (Decay(t, 30f) * (float)((random.NextDouble() * 2) - 1) * 0.6f) + (t > 0.1f ? Sine(t, 100f) * 0.15f * Envelope(t - 0.1f, 0.6f) : 0f)),
            ];
        });
        var clips = new Dictionary<string, AudioClip>
        {
            ["Button"] = Clip("Button", 0.09f, () => Make(0.09f, (t, _) => Decay(t, 40f) * Square(t, 1400f) * 0.5f)),
            ["Notification"] = Clip("Notification", 0.6f, () => Make(0.6f, (t, _) =>
                (t < 0.18f ? Sine(t, 880f) : Sine(t, 1320f)) * Decay(t < 0.18f ? t : t - 0.18f, 7f) * 0.45f)),
            ["Typing"] = Clip("Typing", 0.4f, () => noisy.Value[0]),
            ["DoorOpen"] = Clip("DoorOpen", 0.8f, () => Make(0.8f, (t, _) =>
                Sine(t, 180f + (120f * MathF.Sin(t * 9f))) * Envelope(t, 0.8f) * 0.35f * (0.6f + (0.4f * Square(t, 23f))))),
            ["DoorClose"] = Clip("DoorClose", 0.45f, () => noisy.Value[1]),
            ["Braker"] = Clip("Braker", 0.7f, () => noisy.Value[2]),
            ["MusicPlayer"] = Melody("MusicPlayer", [523f, 659f, 784f, 659f, 587f, 523f], 0.3f),
            ["RadioMusic"] = Melody("RadioMusic", [392f, 440f, 349f, 392f, 330f, 349f, 294f, 262f], 0.5f),
            ["GhostWhisper"] = Clip("GhostWhisper", WhisperSeconds, () => Whisper(new Random(11))),
            ["GhostChill"] = Clip("GhostChill", ChillSeconds, () => Chill(new Random(13))),
            ["Ambience"] = Clip("Ambience", AmbienceSeconds, () => Ambience(new Random(17))),
        };
        return clips;
    }

    // Breath through a mouth: noise through two moving formants, in uneven syllables, over a low
    // moan. Every modulation completes whole cycles in the clip so the loop has no seam.
    private const float WhisperSeconds = 6f;
    private const float ChillSeconds = 1.8f;
    private const float AmbienceSeconds = 20f;

    private static float[] Whisper(Random random)
    {
        const float length = WhisperSeconds;
        var f1 = new Resonator();
        var f2 = new Resonator();
        return Make(length, (t, _) =>
        {
            var noise = (float)((random.NextDouble() * 2) - 1);
            var phase = t / length * MathF.Tau;
            f1.Tune(650f + (250f * MathF.Sin(phase * 5f)), 0.94f);
            f2.Tune(2100f + (500f * MathF.Sin((phase * 3f) + 1f)), 0.9f);
            var breath = (f1.Next(noise) * 0.7f) + (f2.Next(noise) * 0.45f);
            var syllables = MathF.Max(0f, MathF.Sin(phase * 7f) + (0.6f * MathF.Sin((phase * 11f) + 2f)) - 0.2f);
            var moan = Sine(t, 98f + (6f * MathF.Sin(phase * 2f))) * (0.5f + (0.5f * MathF.Sin(phase))) * 0.07f;
            return (breath * syllables * 0.45f) + moan;
        });
    }

    // A cold sting: a rising hiss into a dissonant high cluster that dies away, over a low thud.
    private static float[] Chill(Random random)
    {
        const float length = ChillSeconds;
        var hiss = new Resonator();
        return Make(length, (t, _) =>
        {
            var noise = (float)((random.NextDouble() * 2) - 1);
            hiss.Tune(3000f + (4000f * Math.Clamp(t / 0.18f, 0f, 1f)), 0.8f);
            var rise = t < 0.18f ? hiss.Next(noise) * (t / 0.18f) * 0.5f : hiss.Next(noise) * Decay(t - 0.18f, 12f) * 0.5f;
            var strike = t < 0.16f ? 0f : Decay(t - 0.16f, 2.6f) * MathF.Min(1f, (t - 0.16f) * 200f);
            var cluster = (Sine(t, 1244.5f) + Sine(t, 1318.5f) + (0.8f * Sine(t, 1864.7f)) + (0.6f * Sine(t, 622.3f * (1f + (0.004f * MathF.Sin(t * 30f)))))) * 0.16f;
            var thud = t < 0.16f ? 0f : Sine(t, 55f) * Decay(t - 0.16f, 7f) * 0.5f;
            return rise + (cluster * strike) + thud;
        });
    }

    // Rain on the roof and the windows, the house settling now and then, a far roll of thunder.
    private static float[] Ambience(Random random)
    {
        const float length = AmbienceSeconds;
        var creaks = new (float At, float Seconds, float Pitch)[] { (3.1f, 1.1f, 140f), (9.4f, 0.7f, 210f), (14.2f, 1.4f, 115f) };
        var low = 0f;
        var lower = 0f;
        var drop = 0f;
        var body = new Resonator();
        body.Tune(480f, 0.97f);
        return Make(length, (t, i) =>
        {
            var noise = (float)((random.NextDouble() * 2) - 1);
            // Rain: noise with the top taken off, and drops as short ticks.
            low += (noise - low) * 0.25f;
            lower += (noise - lower) * 0.02f;
            var rain = (low * 0.16f) + (lower * 0.35f);
            if (random.NextDouble() < 0.004)
            {
                drop = (float)(random.NextDouble() * 0.5);
            }

            drop *= 0.93f;
            rain += drop * noise * 0.4f;

            // Creaks: wood sticking and slipping, a train of clicks at a wandering rate rung through the boards.
            var creak = 0f;
            foreach (var (at, seconds, pitch) in creaks)
            {
                var local = t - at;
                if (local > 0f && local < seconds)
                {
                    var rate = pitch * (1f + (0.25f * MathF.Sin(local * 9f)) + (0.1f * MathF.Sin(local * 31f)));
                    var tick = (local * rate) % 1f < 0.08f ? 1f : 0f;
                    creak += tick * Envelope(local, seconds) * 0.9f;
                }
            }

            var boards = body.Next(creak) * 0.35f;

            // Thunder: a slow swell of the lowest noise, far away.
            var thunder = t is > 16f and < 19.5f ? Envelope(t - 16f, 3.5f) * Envelope(t - 16f, 3.5f) * lower * 1.4f : 0f;
            return rain + boards + thunder;
        });
    }

    /// <summary>A two-pole band-pass, tuned as it goes.</summary>
    private sealed class Resonator
    {
        private float a1;
        private float a2;
        private float gain;
        private float y1;
        private float y2;

        public void Tune(float hz, float radius)
        {
            a1 = 2f * radius * MathF.Cos(2f * MathF.PI * hz / Rate);
            a2 = -radius * radius;
            gain = 1f - radius;
        }

        public float Next(float x)
        {
            var y = (gain * x) + (a1 * y1) + (a2 * y2);
            y2 = y1;
            y1 = y;
            return y;
        }
    }

    private static AudioClip Melody(string name, float[] notes, float noteLength)
    {
        var length = notes.Length * noteLength;
        return Clip(name, length, () => Make(length, (t, _) =>
        {
            var i = Math.Min(notes.Length - 1, (int)(t / noteLength));
            var local = t - (i * noteLength);
            return (Sine(t, notes[i]) + (0.3f * Sine(t, notes[i] * 2f))) * Decay(local, 4f) * 0.3f;
        }));
    }

    private static AudioClip Clip(string name, float seconds, Func<float[]> make) => new(name, SampleCount(seconds), Rate, make);

    private static int SampleCount(float seconds) => (int)(seconds * Rate);

    private static float[] Make(float seconds, Func<float, int, float> wave)
    {
        var samples = new float[SampleCount(seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(wave(i / (float)Rate, i), -1f, 1f);
        }

        return samples;
    }

    private static float Sine(float t, float hz) => MathF.Sin(2f * MathF.PI * hz * t);

    private static float Square(float t, float hz) => Sine(t, hz) >= 0f ? 1f : -1f;

    private static float Decay(float t, float rate) => MathF.Exp(-rate * t);

    private static float Envelope(float t, float length) => MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f));
}
