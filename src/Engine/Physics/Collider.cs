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

    /// <summary>The shape in world space.</summary>
    public abstract OrientedBox WorldBox { get; }

    /// <summary>The enclosing world-aligned box.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Slot in the physics world's list; -1 while not registered.</summary>
    internal int PhysicsIndex { get; set; } = -1;

    /// <summary>Waiting for the physics world to work out its enclosing box again.</summary>
    internal bool ExtentStale { get; set; }

    /// <summary>For shapes: the size or placement on the object changed.</summary>
    private protected void ShapeChanged()
    {
        if (PhysicsIndex >= 0)
        {
            World.Physics.MarkStale(this);
        }
    }
}
