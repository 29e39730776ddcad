using HouseEscape.Engine;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Scenes.Boot;
using HouseEscape.Game.Scenes.Level;
using HouseEscape.Game.Scenes.Menu;

namespace HouseEscape.Game.Scenes;

/// <summary>Registers the game's three scenes by build index.</summary>
public static class GameScenes
{
    /// <summary>Registers boot, menu and the real level.</summary>
    public static void RegisterAll(World world) => RegisterAll(world, LevelScene.Build);

    public static void RegisterAll(World world, Action<Scene> buildLevel)
    {
        world.Scenes.Register(GameInfo.BootScene, BootScene.Name, BootScene.Build);
        world.Scenes.Register(GameInfo.MenuScene, MenuScene.Name, MenuScene.Build);
        world.Scenes.Register(GameInfo.LevelScene, LevelScene.Name, buildLevel);
    }
}
