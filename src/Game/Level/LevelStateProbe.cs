using System.Numerics;
using HouseEscape.Engine;
using HouseEscape.Engine.Journal;
using HouseEscape.Game.Atmosphere;
using HouseEscape.Game.Player;

namespace HouseEscape.Game.Level;

/// <summary>
/// The game's part of the session journal's state hash: the player, the story's task, the ghost.
/// Looked up by exact type, which makes no garbage (see <see cref="Engine.Objects.SceneManager.FindFirstOfType"/>).
/// </summary>
public sealed class LevelStateProbe : IStateProbe
{
    public bool TryGetPlayer(World world, out Vector3 position, out Vector2 view)
    {
        var player = world.Scenes.FindFirstOfType(typeof(FirstPersonController)) as FirstPersonController;
        if (player is null)
        {
            position = default;
            view = default;
            return false;
        }

        position = player.Transform.Position;
        view = new Vector2(player.Yaw, player.Pitch);
        return true;
    }

    public int TaskIndex(World world) => (world.Scenes.FindFirstOfType(typeof(TaskManager)) as TaskManager)?.currentTaskIndex ?? -1;

    public bool TryGetGhost(World world, out Vector3 position)
    {
        var ghost = world.Scenes.FindFirstOfType(typeof(Ghost)) as Ghost;
        position = ghost?.Transform.Position ?? default;
        return ghost is not null;
    }
}
