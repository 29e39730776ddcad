using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Rendering;

/// <summary>Falling rain inside a box around its object, drawn by the renderer.</summary>
public sealed class RainEffect : Component
{
    public Vector3 Area { get; set; } = new(20f, 8f, 20f);

    public int Drops { get; set; } = 600;

    public float FallSpeed { get; set; } = 9f;
}
