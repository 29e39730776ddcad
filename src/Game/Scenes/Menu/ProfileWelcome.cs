using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Game.Scenes.Menu;

/// <summary>
/// The first-run welcome card and the objective card it gives way to afterwards. Each closes with
/// its own button. Put both under a panel that is shown when the player arrives (the welcome card
/// checks on each enabling).
/// </summary>
public static class ProfileWelcome
{
    public const string WelcomeText =
        "You wake up in a house you do not know. The lights are failing, the doors are locked, and something is watching you.\n\nFind a way out.";

    public const string ObjectiveText =
        "Objective: escape the house.\nFind the torch, bring the lights back, find the key and open the main door.";

    /// <summary>Builds both cards under <paramref name="parent"/>: the welcome card shown, the objective card hidden.</summary>
    public static WelcomePanel Build(SceneObject parent)
    {
        var objective = Card(parent, "ObjectivePanel", "Your goal", ObjectiveText, "Got it");
        objective.SetActive(false);
        var welcome = Card(parent, "WelcomePanel", "Welcome", WelcomeText, "Let's go");
        var panel = welcome.AddComponent<WelcomePanel>();
        panel.objectivePanel = objective;
        return panel;
    }

    private static SceneObject Card(SceneObject parent, string name, string title, string text, string close)
    {
        // The panel dims the screen behind the card, so the mode grid does not show through around it.
        var card = UiBuilder.Panel(parent, name, UiLayout.Fill(), new Color(0f, 0f, 0f, 0.6f)).SceneObject;
        UiBuilder.Panel(card, "Box", UiLayout.Center(0f, 0f, 1100f, 620f), new Color(0.07f, 0.06f, 0.09f), 28f);
        UiBuilder.Label(card, "Title", title, UiLayout.Center(0f, 220f, 1000f, 100f), 62f, color: UiBuilder.AccentColor);
        UiBuilder.Label(card, "Text", text, UiLayout.Center(0f, 10f, 960f, 300f), 40f);
        UiBuilder.Button(card, "CloseButton", close, UiLayout.Center(0f, -210f, 380f, 100f), () => card.SetActive(false), InputAction.Confirm, 46f);
        return card;
    }
}
