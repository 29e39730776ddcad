using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.FrontEnd;

namespace HouseEscape.Game.Scenes;

/// <summary>
/// Builds the full-screen loading overlay the menu and the level share: a slide show, a
/// "Loading..." caption and a bar. It starts hidden; a requester sets the duration and target
/// index on the returned screen and shows its object.
/// </summary>
public static class LoadingScreenOverlay
{
    public const string ObjectName = "LoadingScreen";

    /// <summary>Draws above the scene's other canvases.</summary>
    public const int SortOrder = 100;

    public static LoadingScreen Build(Scene scene, bool isSceneChange = true, int sceneToLoadIndex = GameInfo.LevelScene)
    {
        var root = UiFactory.Canvas(scene, ObjectName, SortOrder);

        UiFactory.Panel(scene, "Backdrop", root, new Color(0.02f, 0.02f, 0.03f));

        var slides = UiFactory.Panel(scene, "Slides", root, Color.White);
        slides.RaycastTarget = false;
        var changer = slides.SceneObject.AddComponent<LoadingSpritesChanger>();
        changer.targetImage = slides;
        changer.sprites = LoadingPictures.All();

        UiFactory.Label(scene, "Caption", root, "Loading...", new Vector2(0f, -330f), new Vector2(900f, 90f), 60f, new Color(0.9f, 0.86f, 0.8f));

        var track = UiFactory.Rect(scene, "BarTrack", root, new Vector2(0f, -420f), new Vector2(1200f, 36f));
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Color = new Color(0.1f, 0.1f, 0.12f, 0.9f);
        trackImage.CornerRadius = 18f;

        var bar = UiFactory.FullRect(scene, "Bar", track.SceneObject).SceneObject.AddComponent<Image>();
        bar.Color = new Color(0.62f, 0.08f, 0.06f);
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = 0f;
        bar.CornerRadius = 18f;

        var screen = root.AddComponent<LoadingScreen>();
        screen.progressBar = bar;
        screen.isSceneChange = isSceneChange;
        screen.sceneToLoadIndex = sceneToLoadIndex;

        root.SetActive(false);
        return screen;
    }

    /// <summary>The loading-screen request: duration and target, then show.</summary>
    public static void Show(LoadingScreen screen, float loadingDuration, int sceneToLoadIndex)
    {
        screen.loadingDuration = loadingDuration;
        screen.sceneToLoadIndex = sceneToLoadIndex;
        screen.SceneObject.SetActive(true);
    }
}
