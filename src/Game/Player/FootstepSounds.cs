using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Player;

/// <summary>
/// Step sounds for each kind of floor, synthesised once per process like the rest of the game's
/// sounds; a few takes of each so a walk does not sound like a metronome.
/// </summary>
public static class FootstepSounds
{
    public const int Takes = 3;

    private const int Rate = 22050;
    private static readonly Lazy<AudioClip[][]> Clips = new(Build);

    /// <summary>Take <paramref name="take"/> (wrapped) of the step on <paramref name="surface"/>.</summary>
    public static AudioClip Get(FootSurface surface, int take) =>
        Clips.Value[(int)surface][((take % Takes) + Takes) % Takes];

    /// <summary>The step sound a surface drawn as <paramref name="kind"/> makes.</summary>
    public static FootSurface SurfaceOf(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Wood or SurfaceKind.Floorboards => FootSurface.Wood,
        SurfaceKind.Carpet or SurfaceKind.Fabric => FootSurface.Carpet,
        SurfaceKind.Plain => FootSurface.Grass,
        _ => FootSurface.Tiles,
    };

    private static AudioClip[][] Build()
    {
        var all = new AudioClip[Enum.GetValues<FootSurface>().Length][];
        for (var s = 0; s < all.Length; s++)
        {
            all[s] = new AudioClip[Takes];
            for (var take = 0; take < Takes; take++)
            {
                // Each take a little higher or lower, with its own noise.
                var random = new Random(101 + (s * 10) + take);
                var pitch = 0.92f + (0.08f * take);
                all[s][take] = Make($"Footstep{(FootSurface)s}{take}", (FootSurface)s, random, pitch);
            }
        }

        return all;
    }

    private static AudioClip Make(string name, FootSurface surface, Random random, float pitch)
    {
        var seconds = surface switch
        {
            FootSurface.Wood => 0.22f,
            FootSurface.Tiles => 0.14f,
            FootSurface.Carpet => 0.16f,
            _ => 0.24f,
        };
        var samples = new float[(int)(seconds * Rate)];
        var low = 0f;
        var lower = 0f;
        var last = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var noise = (float)((random.NextDouble() * 2) - 1);
            low += (noise - low) * 0.3f;
            lower += (noise - lower) * 0.05f;
            var v = surface switch
            {
                // A heel and a toe on boards: a hollow knock that rings a little, the toe softer.
                FootSurface.Wood =>
                    (Decay(t, 28f) * ((Sine(t, 115f * pitch) * 0.55f) + (Sine(t, 260f * pitch) * 0.2f))) +
                    (Decay(t, 90f) * low * 0.35f) +
                    (t > 0.08f ? Decay(t - 0.08f, 45f) * Sine(t, 150f * pitch) * 0.25f : 0f),
                // A hard click: bright noise and a short ping, gone at once.
                FootSurface.Tiles =>
                    (Decay(t, 85f) * (noise - last) * 0.45f) +
                    (Decay(t, 60f) * Sine(t, 1900f * pitch) * 0.12f) +
                    (Decay(t, 40f) * Sine(t, 180f * pitch) * 0.25f),
                // Muffled: only the bottom of the noise, swelling and fading.
                FootSurface.Carpet =>
                    Envelope(t, seconds) * Decay(t, 14f) * ((lower * 1.4f) + (Sine(t, 80f * pitch) * 0.2f)),
                // Grass and earth: a soft crunch of many small crackles.
                _ =>
                    Envelope(t, seconds) * ((low * 0.7f) + (random.NextDouble() < 0.03 ? noise * 0.8f : 0f)) * Decay(t, 6f),
            };
            last = noise;
            samples[i] = Math.Clamp(v, -1f, 1f);
        }

        return new AudioClip(name, samples, Rate);
    }

    private static float Sine(float t, float hz) => MathF.Sin(2f * MathF.PI * hz * t);

    private static float Decay(float t, float rate) => MathF.Exp(-rate * t);

    private static float Envelope(float t, float length) => MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f));
}
