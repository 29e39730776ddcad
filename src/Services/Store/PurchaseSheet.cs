using HouseEscape.Engine;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Services.Store;

/// <summary>
/// The desktop store's purchase sheet: what the product is, that nothing is charged here, "Buy"
/// and "Cancel". It sits on a top canvas kept across scene loads and removes itself when done.
/// </summary>
public sealed class PurchaseSheet : Component
{
    public const int SortOrder = 900;

    private Action<bool>? finished;

    public Button? BuyButton { get; private set; }

    public Button? CancelButton { get; private set; }

    internal static PurchaseSheet Open(World world, string title, string terms, Action<bool> onFinished)
    {
        var canvas = UiBuilder.Canvas(world.Scenes.Persistent, "StorePurchaseSheet", SortOrder).SceneObject;
        UiBuilder.Panel(canvas, "Shade", UiLayout.Fill(), new Color(0f, 0f, 0f, 0.78f));
        var card = UiBuilder.Panel(canvas, "Card", UiLayout.Center(0f, 0f, 1000f, 520f), UiBuilder.PanelColor, 24f).SceneObject;
        UiBuilder.Label(card, "Title", title, UiLayout.Center(0f, 170f, 900f, 90f), 64f, color: UiBuilder.AccentColor);
        UiBuilder.Label(card, "Terms", terms, UiLayout.Center(0f, 70f, 920f, 60f), 38f);
        UiBuilder.Label(card, "TestStore", "This build has no store: nothing is charged.", UiLayout.Center(0f, 10f, 920f, 60f), 32f);

        var sheet = canvas.AddComponent<PurchaseSheet>();
        sheet.finished = onFinished;
        sheet.BuyButton = UiBuilder.Button(card, "ConfirmButton", "Buy", UiLayout.Center(-190f, -150f, 320f, 110f), () => sheet.Finish(true), fontSize: 46f);
        // Escape (or the pad's back button) backs out, as it closes every other popup.
        sheet.CancelButton = UiBuilder.Button(card, "CancelButton", "Cancel", UiLayout.Center(190f, -150f, 320f, 110f), () => sheet.Finish(false), InputAction.Cancel, 46f);
        return sheet;
    }

    protected override void OnDestroyed()
    {
        // Taken down some other way (the game closing): nothing was bought.
        Finish(false);
    }

    private void Finish(bool bought)
    {
        var done = finished;
        if (done is null)
        {
            return;
        }

        finished = null;
        if (!IsDestroyed)
        {
            World.Destroy(SceneObject);
        }

        done(bought);
    }
}
