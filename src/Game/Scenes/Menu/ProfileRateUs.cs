using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Scenes.Painting;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Game.Scenes.Menu;

/// <summary>
/// The rate-us panel (five stars and a close button) with its manager, and the review driver on
/// an object of its own that stays shown while the panel comes and goes.
/// </summary>
public static class ProfileRateUs
{
    public const int StarCount = 5;

    /// <summary>
    /// Builds the panel (hidden) under <paramref name="canvas"/> and the review driver as a root
    /// object of the canvas's scene. Open it with <see cref="RateUsManager.OpenPopUp"/>.
    /// </summary>
    public static RateUsManager Build(SceneObject canvas)
    {
        var driverObject = canvas.Scene.CreateObject("InAppReview");
        var driver = driverObject.AddComponent<InAppReviewGooglePlay>();

        // The manager sits on an object that stays shown, so its enabling (which empties the stars)
        // happens with the scene, and the panel it opens is a child it shows and hides.
        var root = UiBuilder.Node(canvas, "RateUs", UiLayout.Fill());
        var panel = UiBuilder.Panel(root, "RateUsPanel", UiLayout.Fill(), new Color(0f, 0f, 0f, 0.7f)).SceneObject;
        var card = UiBuilder.Panel(panel, "Card", UiLayout.Center(0f, 0f, 1000f, 560f), new Color(0.08f, 0.07f, 0.1f, 0.97f), 28f).SceneObject;
        UiBuilder.Label(card, "Title", "Enjoying the game?", UiLayout.At(0.5f, 1f, 0f, -40f, 900f, 100f), 60f, color: UiBuilder.AccentColor);
        UiBuilder.Label(card, "Text", "Tap a star to rate us.", UiLayout.At(0.5f, 1f, 0f, -140f, 900f, 70f), 40f);

        var manager = root.AddComponent<RateUsManager>();
        manager.inAppReviewGooglePlay = driver;
        manager.rateUsPanel = panel;
        manager.filledStar = ProfilePictures.FilledStar;
        manager.emptyStar = ProfilePictures.EmptyStar;
        for (var i = 0; i < StarCount; i++)
        {
            var star = UiBuilder.Button(card, "Star" + (i + 1), "", UiLayout.Center((i - 2) * 170f, -10f, 150f, 150f), null);
            var image = star.GetComponent<Image>()!;
            image.Color = Color.White;
            image.CornerRadius = 0f;
            image.Picture = ProfilePictures.EmptyStar;
            manager.starImages.Add(image);
            manager.starButtons.Add(star);
        }

        UiBuilder.Button(card, "CloseButton", "Not now", UiLayout.At(0.5f, 0f, 0f, 40f, 360f, 90f), manager.ClosePopUp, Engine.Input.InputAction.Cancel, 42f);
        panel.SetActive(false);
        return manager;
    }

    /// <summary>Adds a checker to <paramref name="screen"/>: every second time any checker's screen is shown in a run, the panel opens.</summary>
    public static RateUsChecker AddChecker(SceneObject screen) => screen.AddComponent<RateUsChecker>();
}
