using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Atmosphere;

/// <summary>The radio's dial lit warm, with a faint waver, while its music plays; dark once it stops.</summary>
public sealed class RadioGlow : Component
{
    public static readonly Color Lit = new(0.95f, 0.72f, 0.35f);

    public static readonly Color Dark = new(0.16f, 0.14f, 0.1f);

    public AudioSource? music;

    public MeshRenderer? dial;

    /// <summary>The dial's colour for whether the music plays, at a time in seconds.</summary>
    public static Color ColorAt(bool playing, double time)
    {
        if (!playing)
        {
            return Dark;
        }

        var waver = 0.92f + (0.08f * MathF.Sin((float)(time * 7.3) % MathF.Tau));
        return new Color(Lit.R * waver, Lit.G * waver, Lit.B * waver);
    }

    protected override void OnFrame()
    {
        if (dial is not null)
        {
            dial.Color = ColorAt(music is { IsPlaying: true, IsLive: true }, Time.Time);
        }
    }
}
