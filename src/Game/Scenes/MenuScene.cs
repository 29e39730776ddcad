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
        var canvas = UiBuilder.Canvas(scene, "Menu", 0).SceneObject;
        UiBuilder.Panel(canvas, "Background", UiLayout.Fill(), new Color(0.03f, 0.03f, 0.05f));
        UiBuilder.Label(canvas, "Title", "House Escape", UiLayout.Center(0f, 300f, 1400f, 200f), 130f, color: UiBuilder.AccentColor);

        var loading = LoadingScreenOverlay.Build(scene, isSceneChange: true, sceneToLoadIndex: GameInfo.LevelScene);

        UiBuilder.Button(
            canvas,
            "PlayButton",
            "Play",
            UiLayout.Center(0f, 0f, 420f, 110f),
            () => LoadingScreenOverlay.Show(loading, PlayLoadingSeconds, GameInfo.LevelScene),
            InputAction.Confirm,
            54f);
        UiBuilder.Button(canvas, "QuitButton", "Quit", UiLayout.Center(0f, -160f, 420f, 110f), () => scene.World.App.Quit(), fontSize: 54f);
    }
}
