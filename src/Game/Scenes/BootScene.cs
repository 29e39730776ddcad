using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Scenes;

/// <summary>Scene 0: a splash while the loader counts down to the main menu.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        scene.CreateObject("SceneLoader").AddComponent<sceneLoader>();

        var canvas = UiBuilder.Canvas(scene, "Splash", 0).SceneObject;
        UiBuilder.Panel(canvas, "Background", UiLayout.Fill(), new Color(0.03f, 0.03f, 0.05f));
        UiBuilder.Label(canvas, "Title", "House Escape", UiLayout.Center(0f, 40f, 1400f, 200f), 140f, color: UiBuilder.AccentColor);
        PhotosensitivityNotice.Build(canvas);
    }
}
