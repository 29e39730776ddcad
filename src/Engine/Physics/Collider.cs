using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Physics;

/// <summary>A collision shape on a scene object. Trigger volumes report entries instead of blocking.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume: rays pass through it by default, movers walk through it.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Set on moving bodies (the player): only these set off trigger volumes.</summary>
    public bool ReportsTriggers { get; set; }

    public abstract Bounds WorldBounds { get; }
}
