/*
 * Gives scene loads their index: the boot loader asks for MenuScene, the level controller for
 * LevelScene or MenuScene.
 */
using HouseEscape.Game.Scenes.Boot;
using HouseEscape.Game.Scenes.Level;
using HouseEscape.Game.Scenes.Menu;

namespace HouseEscape.Game;

/// <summary>Build indices of the game's scenes.</summary>
public static class GameInfo
{
    public const int BootScene = 0;
    public const int MenuScene = 1;
    public const int LevelScene = 2;
}
