using HouseEscape.Engine;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Scenes.Level;
using HouseEscape.Game.Scenes.Painting;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Services.Review;

/// <summary>
/// The review sheet on screen: five stars, "Submit" once a star is picked, and "Not now". It sits
/// on a top canvas kept across scene loads and removes itself when the player is done.
/// </summary>
public sealed class ReviewSheet : Component
{
    public const int SortOrder = 900;

    private readonly List<Image> stars = new();
    private Action<string, int>? finished;
    private Button? submit;

    /// <summary>The stars picked so far (0 before any).</summary>
    public int Stars { get; private set; }

    public Button? SubmitButton => submit;

    public Button? NotNowButton { get; private set; }

    public IReadOnlyList<Button> StarButtons { get; private set; } = [];

    internal static ReviewSheet Open(World world, Action<string, int> onFinished)
    {
        var canvas = UiBuilder.Canvas(world.Scenes.Persistent, "StoreReviewSheet", SortOrder).SceneObject;
        UiBuilder.Panel(canvas, "Shade", UiLayout.Fill(), new Color(0f, 0f, 0f, 0.55f));
        // Lifted clear of a banner ad along the bottom edge, which is drawn above every scene.
        var card = UiBuilder.Panel(canvas, "Sheet", UiLayout.At(0.5f, 0f, 0f, LevelHud.BannerAdClearance, 1100f, 520f), new Color(0.96f, 0.96f, 0.97f), 30f).SceneObject;
        var dark = new Color(0.15f, 0.15f, 0.18f);
        UiBuilder.Label(card, "Title", "Rate House Escape", UiLayout.At(0.5f, 1f, 0f, -40f, 1100f, 80f), 54f, color: dark).Bold = true;
        UiBuilder.Label(card, "Text", "Your rating goes to the store (desktop test sheet).", UiLayout.At(0.5f, 1f, 0f, -120f, 1100f, 60f), 34f, color: new Color(0.35f, 0.35f, 0.4f));

        var sheet = canvas.AddComponent<ReviewSheet>();
        sheet.finished = onFinished;
        var buttons = new List<Button>();
        for (var i = 0; i < 5; i++)
        {
            var count = i + 1;
            var star = UiBuilder.Button(card, "Star" + count, "", UiLayout.Center((i - 2) * 150f, 10f, 130f, 130f), () => sheet.Pick(count));
            var image = star.GetComponent<Image>()!;
            image.Color = Color.White;
            image.CornerRadius = 0f;
            image.Picture = ProfilePictures.LightEmptyStar;
            sheet.stars.Add(image);
            buttons.Add(star);
        }

        sheet.StarButtons = buttons;
        sheet.NotNowButton = UiBuilder.Button(card, "NotNow", "Not now", UiLayout.At(0.5f, 0f, -200f, 50f, 340f, 96f), () => sheet.Finish("dismissed"), InputAction.Cancel, 42f);
        // Submit stays pressable but does nothing before a star is picked: the sheet keeps the
        // Enter key, which would otherwise press a button of the screen underneath.
        sheet.submit = UiBuilder.Button(card, "Submit", "Submit", UiLayout.At(0.5f, 0f, 200f, 50f, 340f, 96f), sheet.Submit, InputAction.Confirm, 42f);
        sheet.submit.GetComponent<Image>()!.Color = UiBuilder.ButtonColor with { A = 0.35f };
        return sheet;
    }

    protected override void OnDestroyed()
    {
        // Taken down some other way (the game closing): the sheet counts as dismissed.
        Finish("dismissed");
    }

    private void Pick(int count)
    {
        Stars = count;
        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].Picture = i < count ? ProfilePictures.FilledStar : ProfilePictures.LightEmptyStar;
        }

        if (submit is not null)
        {
            submit.GetComponent<Image>()!.Color = UiBuilder.ButtonColor;
        }
    }

    private void Submit()
    {
        if (Stars > 0)
        {
            Finish("rated");
        }
    }

    private void Finish(string outcome)
    {
        var done = finished;
        if (done is null)
        {
            return;
        }

        finished = null;
        done(outcome, outcome == "rated" ? Stars : 0);
        if (!IsDestroyed)
        {
            World.Destroy(SceneObject);
        }
    }
}
