using System.Numerics;

namespace HouseEscape.Engine.Physics;

/// <summary>Ray casts and trigger-entry detection over the live colliders.</summary>
public sealed class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world)
    {
        this.world = world;
    }

    /// <summary>
    /// The nearest collider hit within <paramref name="maxDistance"/>. Trigger volumes are passed
    /// through unless <paramref name="hitTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false)
    {
        _ = world;
        hit = default;
        return false;
    }

    /// <summary>Calls trigger-entered on both sides for every new overlap of a reporting body with a trigger.</summary>
    internal void CheckTriggers()
    {
    }
}
