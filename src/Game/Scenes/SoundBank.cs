/*
 * Synthesises the game's sound effects and tunes as mono sample arrays, all together on the first
 * call to Get or Names, and serves the same clips from then on. Each clip is a function of time in
 * seconds: Make samples it at Rate and clamps the result, and Melody wraps a note list into such a
 * function. Sine, Square, Decay and Envelope are the shapes the functions multiply and add.
 */
using HouseEscape.Engine.Audio;

namespace HouseEscape.Game.Scenes;

/// <summary>The game's sounds, synthesised once per process so the game ships no audio files.</summary>
public static class SoundBank
{
    private const int Rate = 22050;
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Clips = new(Build);

    /// <summary>
    /// Names are case-sensitive keys of the table in Build; an unknown one throws
    /// KeyNotFoundException.
    /// </summary>
    public static AudioClip Get(string name) => Clips.Value[name];

    public static IEnumerable<string> Names => Clips.Value.Keys;

    private static Dictionary<string, AudioClip> Build()
    {
        // The fixed seed gives the same noise on each run. The noisy clips draw from this one
        // sequence in the order they are built, so adding or moving one changes the noise of those
        // after it.
        var random = new Random(7);
        var clips = new Dictionary<string, AudioClip>
        {
            ["Button"] = Make("Button", 0.09f, (t, _) => Decay(t, 40f) * Square(t, 1400f) * 0.5f),
            ["Notification"] = Make("Notification", 0.6f, (t, _) =>
                (t < 0.18f ? Sine(t, 880f) : Sine(t, 1320f)) * Decay(t < 0.18f ? t : t - 0.18f, 7f) * 0.45f),
            ["Typing"] = Make("Typing", 0.4f, (t, _) =>
            {
                // Time restarts each 0.1 s, so the 0.4 s clip holds four separate clicks.
                var local = t % 0.1f;
                return Decay(local, 120f) * (float)((random.NextDouble() * 2) - 1) * 0.35f;
            }),
            ["DoorOpen"] = Make("DoorOpen", 0.8f, (t, _) =>
                Sine(t, 180f + (120f * MathF.Sin(t * 9f))) * Envelope(t, 0.8f) * 0.35f * (0.6f + (0.4f * Square(t, 23f)))),
            ["DoorClose"] = Make("DoorClose", 0.45f, (t, _) =>
                (Decay(t, 14f) * Sine(t, 70f) * 0.8f) + (Decay(t, 60f) * (float)((random.NextDouble() * 2) - 1) * 0.4f)),
            ["Braker"] = Make("Braker", 0.7f, (t, _) =>
                (Decay(t, 30f) * (float)((random.NextDouble() * 2) - 1) * 0.6f) + (t > 0.1f ? Sine(t, 100f) * 0.15f * Envelope(t - 0.1f, 0.6f) : 0f)),
            ["MusicPlayer"] = Melody("MusicPlayer", [523f, 659f, 784f, 659f, 587f, 523f], 0.3f),
            ["RadioMusic"] = Melody("RadioMusic", [392f, 440f, 349f, 392f, 330f, 349f, 294f, 262f], 0.5f),
            ["GhostWhisper"] = Make("GhostWhisper", 4f, (t, _) =>
                (float)((random.NextDouble() * 2) - 1) * 0.08f * (0.5f + (0.5f * MathF.Sin(t * MathF.PI * 0.5f))) + (Sine(t, 110f + (8f * MathF.Sin(t * 3f))) * 0.05f)),
        };
        return clips;
    }

    private static AudioClip Melody(string name, float[] notes, float noteLength)
    {
        var length = notes.Length * noteLength;
        return Make(name, length, (t, _) =>
        {
            // The cap keeps rounding at the very end of the clip from indexing past the last note.
            // With 0.3 s notes, t = 0.7 gives note 2, 0.1 s into its decay.
            var i = Math.Min(notes.Length - 1, (int)(t / noteLength));
            var local = t - (i * noteLength);
            return (Sine(t, notes[i]) + (0.3f * Sine(t, notes[i] * 2f))) * Decay(local, 4f) * 0.3f;
        });
    }

    private static AudioClip Make(string name, float seconds, Func<float, int, float> wave)
    {
        // The cast drops a part sample: 0.09 s gives 1984 samples, not 1984.5.
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(wave(i / (float)Rate, i), -1f, 1f);
        }

        return new AudioClip(name, samples, Rate);
    }

    private static float Sine(float t, float hz) => MathF.Sin(2f * MathF.PI * hz * t);

    private static float Square(float t, float hz) => Sine(t, hz) >= 0f ? 1f : -1f;

    private static float Decay(float t, float rate) => MathF.Exp(-rate * t);

    /// <summary>
    /// Half a sine wave: silent at both ends and loudest at length / 2, so a sound swells and fades
    /// without a click.
    /// </summary>
    private static float Envelope(float t, float length) => MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f));
}
