using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Scenes.Level;
using HouseEscape.Game.Scenes.Painting;

namespace HouseEscape.Game.Scenes.Ui;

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

    public static LoadingScreen Build(Scene scene, bool isSceneChange = true, int sceneToLoadIndex = GameInfo.LevelScene, string name = ObjectName)
    {
        var root = UiBuilder.Canvas(scene, name, SortOrder).SceneObject;

        // Takes the pointer so nothing behind the overlay can be pressed while it is up.
        UiBuilder.Panel(root, "Backdrop", UiLayout.Fill(), new Color(0.02f, 0.02f, 0.03f));

        var slides = UiBuilder.Panel(root, "Slides", UiLayout.Fill(), Color.White);
        slides.RaycastTarget = false;
        var changer = slides.SceneObject.AddComponent<LoadingSpritesChanger>();
        changer.targetImage = slides;
        changer.sprites = LoadingPictures.All();

        // Bar and caption stand clear of a banner ad along the bottom edge.
        UiBuilder.Label(root, "Caption", "Loading...", UiLayout.At(0.5f, 0f, 0f, LevelHud.BannerAdClearance + 110f, 900f, 80f), 56f);

        var track = UiBuilder.Panel(root, "BarTrack", UiLayout.At(0.5f, 0f, 0f, LevelHud.BannerAdClearance + 40f, 1100f, 32f), new Color(0.1f, 0.1f, 0.12f, 0.9f), 16f);
        var bar = UiBuilder.Panel(track.SceneObject, "Bar", UiLayout.Fill(), UiBuilder.AccentColor, 16f);
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = 0f;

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
