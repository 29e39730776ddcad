using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Rendering;

/// <summary>The outline highlight: while enabled, the object's meshes glow at their edges.</summary>
public sealed class Outline : Component
{
    public Color Color { get; set; } = new(1f, 0.85f, 0.35f);

    /// <summary>Thickness of the glow in world units.</summary>
    public float Width { get; set; } = 0.03f;
}
