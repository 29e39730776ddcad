using System.Numerics;
using HouseEscape.Engine.Geometry;

namespace HouseEscape.Engine.Rendering;

/// <summary>A scene's ambient light, fog, sky, light from the sky, and what the screen does on top.</summary>
public sealed class RenderEnvironment
{
    public Color Ambient { get; set; } = new(0.08f, 0.09f, 0.14f);

    public Color FogColor { get; set; } = new(0.02f, 0.02f, 0.04f);

    /// <summary>Exponential fog density per world unit; 0 turns fog off.</summary>
    public float FogDensity { get; set; } = 0.06f;

    public Color Sky { get; set; } = new(0.01f, 0.01f, 0.03f);

    /// <summary>Draws a night sky where no geometry is: the moon where the sky's light comes from, drifting clouds, and a horizon lost in the fog.</summary>
    public bool NightSky { get; set; }

    /// <summary>A directional light from the sky (sun or moon) times its intensity; black turns it off.</summary>
    public Color SkyLight { get; set; } = Color.Black;

    /// <summary>The way the sky's light travels (from the sky towards the ground).</summary>
    public Vector3 SkyLightDirection { get; set; } = new(0f, -1f, 0f);

    /// <summary>A box under a roof: the sky's light does not reach surfaces inside it. Empty = no shelter.</summary>
    public Bounds SkyLightShelter { get; set; }

    /// <summary>How far the screen's edges close in, 0 (none) to 1.</summary>
    public float Vignette { get; set; }

    /// <summary>What the edges close in with: black for darkness, a pale colour for frost.</summary>
    public Color VignetteColor { get; set; } = Color.Black;

    /// <summary>Film grain over the picture, 0 (none) to 1.</summary>
    public float Grain { get; set; }
}
