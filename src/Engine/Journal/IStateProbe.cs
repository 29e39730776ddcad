using System.Numerics;

namespace HouseEscape.Engine.Journal;

/// <summary>The game's part of the state hash: what the engine cannot see by itself.</summary>
public interface IStateProbe
{
    /// <summary>The player's position and view (yaw, pitch in degrees); false when there is no player.</summary>
    bool TryGetPlayer(World world, out Vector3 position, out Vector2 view);

    /// <summary>The story's current task, or -1 outside the level.</summary>
    int TaskIndex(World world);

    /// <summary>The ghost's position; false when there is no ghost.</summary>
    bool TryGetGhost(World world, out Vector3 position);
}
