namespace HouseEscape.Engine.Physics;

/// <summary>
/// A body standing upright on a foot point: a vertical cylinder of <see cref="Radius"/> from
/// <see cref="Bottom"/> to <see cref="Top"/> above the foot. A bottom above zero lets the body
/// stand on a floor without the floor counting against it.
/// </summary>
public readonly record struct UprightBody(float Radius, float Bottom, float Top)
{
    /// <summary>Whether the shape can be placed at all: a positive radius and a top above the bottom, all finite.</summary>
    public bool IsValid => float.IsFinite(Radius) && Radius > 0f && float.IsFinite(Bottom) && float.IsFinite(Top) && Top > Bottom;
}
