namespace HouseEscape.Game.Ads;

/// <summary>
/// The menus' interstitial placement. Its countdown is there but nothing starts it: a menu is
/// where the player chooses, and an ad counting down over the choice reads as a trap.
/// </summary>
public sealed class MenuInterstitialAd : InterstitialCountdown
{
    protected override string CountdownPlacement => "Menu_Ad";

    protected override void OnFirstFrame()
    {
        var ads = AdsManager.Of(World);
        if (ads is not null)
        {
            delay = ads.timerAdMM;
        }

        AdsManager.Of(World)?.showBanner();
    }
}
