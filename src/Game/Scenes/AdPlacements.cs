using HouseEscape.Engine.Objects;
using HouseEscape.Game.Ads;
using HouseEscape.Game.Level;
using HouseEscape.Game.Player;

namespace HouseEscape.Game.Scenes;

/// <summary>The level's ad placements: the interstitial countdown, the rewarded offer and the hint button.</summary>
public static class AdPlacements
{
    /// <summary>Adds the placements above the HUD, and a Hint button to the pause panel.</summary>
    public static void BuildLevel(Scene scene, LevelHud hud, FirstPersonController? player)
    {
        var canvas = UiBuilder.Canvas(scene, "AdsCanvas", 5).SceneObject;
        var placements = scene.CreateObject("AdPlacements");
        var countdown = placements.AddComponent<GameplayInterstitialAd>();
        var offer = placements.AddComponent<RewardedAdGameplay>();
        AdPanels.BuildCountdown(canvas, countdown);
        var offerPanel = AdPanels.BuildRewardedOffer(canvas, offer);

        // The offer wants a click: while it is up the mouse is free and the player stands still.
        player?.overlays.Add(offerPanel);

        // A hint the player can use: back to the house with the objective on the banner again;
        // every third press asks for an ad.
        UiBuilder.Button(hud.PausePanel, "HintButton", "Hint", UiLayout.Center(0, -310, 460, 100), () =>
        {
            var level = GameManager.Of(scene.World);
            level?.Resume();
            level?.taskManager?.ShowObjective();
            countdown.HintShowInterstitial();
        });
    }
}
