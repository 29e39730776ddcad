using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Rendering;

/// <summary>A point light, or a spotlight along its object's forward. Lights while its object is shown.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which the light has faded out, in world units.</summary>
    public float Range { get; set; } = 6f;

    /// <summary>Full cone angle of a spotlight, degrees.</summary>
    public float SpotAngle { get; set; } = 45f;

    /// <summary>Full angle of the spotlight's bright core, degrees.</summary>
    public float InnerSpotAngle { get; set; } = 25f;
}
