using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.FrontEnd;

namespace HouseEscape.Game.Scenes;

/// <summary>Scene 0: a splash while the loader counts down to the main menu.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        scene.CreateObject("SceneLoader").AddComponent<sceneLoader>();

        var canvas = UiFactory.Canvas(scene, "Splash");
        UiFactory.Panel(scene, "Background", canvas, new Color(0.03f, 0.03f, 0.05f));
        UiFactory.Label(scene, "Title", canvas, "House Escape", new Vector2(0f, 40f), new Vector2(1400f, 200f), 140f, new Color(0.75f, 0.1f, 0.08f));
    }
}
