using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;

namespace HouseEscape.Game.Scenes;

/// <summary>The placements' panels: the interstitial countdown, the rewarded offer and the ad button panel.</summary>
public static class AdPanels
{
    /// <summary>The analytics event the ad button panel's "Analytics event" button sends.</summary>
    public const string PanelEventName = "Ad_Tests_Click";

    /// <summary>
    /// Black at 78% opacity, so the screen behind a full-size popup stays dimly visible.
    /// </summary>
    private static readonly Color Veil = new(0f, 0f, 0f, 0.78f);

    /// <summary>A hidden "Ad in 3" panel wired to <paramref name="placement"/>.</summary>
    public static SceneObject BuildCountdown(SceneObject canvas, InterstitialCountdown placement)
    {
        var panel = UiBuilder.Panel(canvas, "AdCountdownPanel", UiLayout.Center(0f, 0f, 520f, 300f), UiBuilder.PanelColor, 24f).SceneObject;
        UiBuilder.Label(panel, "Title", "Ad starting in", UiLayout.Center(0f, 70f, 480f, 70f), 46f);
        placement.counter = UiBuilder.Label(panel, "Counter", "3", UiLayout.Center(0f, -40f, 200f, 140f), 120f, color: UiBuilder.AccentColor);
        // The placement gets the panel root as well as the counter label, so it can show the panel
        // and change the number separately.
        placement.adloadingPanel = panel;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A hidden offer panel: watch an ad for the coins, or decline.</summary>
    public static SceneObject BuildRewardedOffer(SceneObject canvas, RewardedAdGameplay placement)
    {
        var panel = UiBuilder.Panel(canvas, "RewardedOfferPanel", UiLayout.Fill(), Veil).SceneObject;
        var card = UiBuilder.Panel(panel, "Card", UiLayout.Center(0f, 0f, 900f, 460f), UiBuilder.PanelColor, 24f).SceneObject;
        UiBuilder.Label(card, "Title", "Free coins", UiLayout.Center(0f, 150f, 820f, 90f), 64f, color: UiBuilder.AccentColor);
        // The amount comes from the placement's own constant, so the text follows when the reward
        // changes.
        UiBuilder.Label(card, "Offer", $"Watch a short video and get {RewardedAdGameplay.RewardCoins} coins.", UiLayout.Center(0f, 40f, 820f, 80f), 40f);
        UiBuilder.Button(card, "WatchButton", "Watch", UiLayout.Center(-190f, -120f, 320f, 110f), placement.RewardedBtnClick, fontSize: 46f);
        // Escape (or the pad's back button) declines, as it closes every other popup.
        UiBuilder.Button(card, "NoThanksButton", "No thanks", UiLayout.Center(190f, -120f, 320f, 110f), placement.CancelClick, InputAction.Cancel, 46f);
        // The full-screen root is handed over, not the card, so one SetActive call covers the veil
        // and the card together.
        placement.RewardedloadingPanel = panel;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The ad button panel, hidden: every format on a button and the remote switches read out,
    /// for whoever runs the game's ads to see them work.
    /// </summary>
    public static AdsCalling BuildButtonPanel(SceneObject canvas)
    {
        // Opaque: the menu's own buttons behind it would read as part of the panel.
        var panel = UiBuilder.Panel(canvas, "AdButtonPanel", UiLayout.Fill(), new Color(0.03f, 0.03f, 0.05f, 0.98f)).SceneObject;
        var calling = panel.AddComponent<AdsCalling>();
        UiBuilder.Label(panel, "Title", "Ad tests", UiLayout.At(0.5f, 1f, 0f, -60f, 900f, 90f), 64f, color: UiBuilder.AccentColor);

        // A row a view (show, hide, destroy), then the full-screen formats, the debugger and a named event.
        (string Caption, Action Click)[] buttons =
        [
            ("Banner", calling.ShowBanner),
            ("Hide banner", calling.HideBanner),
            ("Destroy banner", calling.DestroyBanner),
            ("Rectangle", calling.ShowNativeRect),
            ("Hide rectangle", calling.HideNativeRect),
            ("Destroy rectangle", calling.DestroyNativeRect),
            ("Interstitial", calling.ShowInterstitialMainMenu),
            ("Rewarded", calling.ShowRewardedVideo),
            ("App open", calling.ShowAppOpen),
            ("Debugger", calling.ShowMediationDebugger),
            ("Analytics event", () => calling.AnalyticsEventsBtnClick(PanelEventName)),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var column = i % 3;
            var row = i / 3;
            UiBuilder.Button(panel, $"{buttons[i].Caption}Button", buttons[i].Caption, UiLayout.Center(-690f + (column * 300f), 250f - (row * 130f), 280f, 100f), buttons[i].Click, fontSize: 32f);
        }

        string[] names = ["Ads", "Reset timer", "Game switch", "Ad delay", "Menu timer", "Play timer"];
        var values = new TextLabel[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            UiBuilder.Label(panel, $"{names[i]}Name", names[i], UiLayout.Center(280f, 250f - (i * 80f), 320f, 70f), 36f, TextAlignment.Left);
            values[i] = UiBuilder.Label(panel, $"{names[i]}Value", "-", UiLayout.Center(560f, 250f - (i * 80f), 220f, 70f), 36f, TextAlignment.Left, UiBuilder.AccentColor);
        }

        calling.adsStatus = values[0];
        calling.resetTimerAd = values[1];
        calling.gameSwitch = values[2];
        calling.adsDelay = values[3];
        calling.timerAdMM = values[4];
        calling.timerAdGP = values[5];

        UiBuilder.Button(panel, "CloseButton", "Close", UiLayout.At(0.5f, 0f, 0f, 80f, 360f, 100f), () => panel.SetActive(false), fontSize: 40f);
        panel.SetActive(false);
        return calling;
    }

    /// <summary>A "Remove Ads" button at <paramref name="layout"/>; the store draws its own purchase sheet.</summary>
    public static RemoveAdsButton BuildRemoveAds(SceneObject canvas, SceneObject buttonParent, UiLayout layout)
    {
        var storeObject = canvas.Scene.CreateObject("Store");
        storeObject.AddComponent<BuyingNonConsumables>();
        var remove = storeObject.AddComponent<RemoveAdsButton>();
        remove.buyButton = UiBuilder.Button(buttonParent, "RemoveAdsButton", "Remove Ads", layout, remove.BuyRemoveAds, fontSize: 36f);
        remove.buyCaption = remove.buyButton.SceneObject.Children[0].GetComponent<TextLabel>();
        return remove;
    }
}
