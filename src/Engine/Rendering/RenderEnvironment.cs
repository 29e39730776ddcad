using HouseEscape.Engine.Geometry;

namespace HouseEscape.Engine.Rendering;

/// <summary>A scene's ambient light, fog and sky.</summary>
public sealed class RenderEnvironment
{
    public Color Ambient { get; set; } = new(0.08f, 0.09f, 0.14f);

    public Color FogColor { get; set; } = new(0.02f, 0.02f, 0.04f);

    /// <summary>Exponential fog density per world unit; 0 turns fog off.</summary>
    public float FogDensity { get; set; } = 0.06f;

    public Color Sky { get; set; } = new(0.01f, 0.01f, 0.03f);
}
