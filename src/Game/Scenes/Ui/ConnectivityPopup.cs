/*
 * Builds the no-internet popup and the check component that drives it, and wires the two together.
 * Build makes a dimmed full-screen panel with a card on its own canvas, then creates the check on
 * a separate object and hands it the popup, the status label and the retry caption. The buttons
 * call back into the check, so it has to exist before they are made.
 */
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.FrontEnd;

namespace HouseEscape.Game.Scenes.Ui;

/// <summary>
/// The connectivity check and its no-internet popup, for any scene that needs the network: the
/// check sits on a root object that is never hidden; the popup draws above everything, loading
/// screens included, and takes the pointer while it is up.
/// </summary>
public static class ConnectivityPopup
{
    public const string CheckName = "InternetCheck";
    public const string PopupName = "NoInternetPopup";
    public const string TryAgainName = "TryAgainButton";
    public const string SettingsName = "NetworkSettingsButton";
    public const string StatusName = "Status";

    /// <summary>
    /// Above the loading overlay, whose canvas sorts at 100.
    /// </summary>
    public const int SortOrder = 300;

    private static readonly Color CardColor = new(0.07f, 0.06f, 0.09f, 0.98f);

    public static InternetCheckSScript Build(Scene scene)
    {
        var canvas = UiBuilder.Canvas(scene, "ConnectivityCanvas", SortOrder).SceneObject;
        var popup = UiBuilder.Panel(canvas, PopupName, UiLayout.Fill(), new Color(0f, 0f, 0f, 0.78f)).SceneObject;
        var card = UiBuilder.Panel(popup, "Card", UiLayout.Center(0, 0, 1000, 640), CardColor, 28f).SceneObject;
        // A strip along the card's top edge, 6 high. The size is relative to the card's width, so
        // -56 leaves 28 at each side, the card's corner radius.
        UiBuilder.Panel(card, "Edge", new UiLayout(new(0, 1), new(1, 1), new(0.5f, 1), new(0, 0), new(-56, 6)), UiBuilder.AccentColor).RaycastTarget = false;
        UiBuilder.Label(card, "Title", "No Internet Connection", UiLayout.Center(0, 220, 900, 100), 64f, color: UiBuilder.AccentColor);
        UiBuilder.Label(
            card,
            "Message",
            "The game needs a network connection and waits here until it is back. Check your Wi-Fi or cable, then try again.",
            UiLayout.Center(0, 85, 860, 150),
            38f);

        var check = scene.CreateObject(CheckName).AddComponent<InternetCheckSScript>();
        check.popup = popup;
        check.statusText = UiBuilder.Label(card, StatusName, "", UiLayout.Center(0, -70, 900, 110), 30f, color: new Color(1f, 0.75f, 0.55f));
        var tryAgain = UiBuilder.Button(card, TryAgainName, InternetCheckSScript.TryAgainCaption, UiLayout.Center(-220, -220, 380, 100), check.OnTryAgain, InputAction.Confirm);
        // Relies on the button helper naming its caption child "Caption" and making it only for
        // non-empty text; an empty TryAgainCaption would leave nothing to find.
        check.tryAgainCaption = tryAgain.SceneObject.FindChild("Caption")!.GetComponent<TextLabel>();
        UiBuilder.Button(card, SettingsName, "Settings", UiLayout.Center(220, -220, 380, 100), check.OpenNetworkSettings);

        // Hides the popup alone; the check's object is not under it and stays active.
        popup.SetActive(false);
        return check;
    }
}
