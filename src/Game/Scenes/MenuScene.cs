using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Scenes;

/// <summary>Scene 1: a plain main menu with Play (through the loading screen) and Quit.</summary>
public static class MenuScene
{
    public const string Name = "MainMenu";

    public const float PlayLoadingSeconds = 5f;

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "Menu");
        UiFactory.Panel(scene, "Background", canvas, new Color(0.03f, 0.03f, 0.05f));
        UiFactory.Label(scene, "Title", canvas, "House Escape", new Vector2(0f, 300f), new Vector2(1400f, 200f), 130f, new Color(0.75f, 0.1f, 0.08f));

        var loading = LoadingScreenOverlay.Build(scene, isSceneChange: true, sceneToLoadIndex: GameInfo.LevelScene);

        UiFactory.Button(
            scene,
            "PlayButton",
            canvas,
            "Play",
            new Vector2(0f, 0f),
            () => LoadingScreenOverlay.Show(loading, PlayLoadingSeconds, GameInfo.LevelScene),
            InputAction.Confirm);
        UiFactory.Button(scene, "QuitButton", canvas, "Quit", new Vector2(0f, -160f), () => scene.World.App.Quit());
    }
}
