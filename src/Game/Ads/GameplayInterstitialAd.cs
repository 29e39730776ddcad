namespace HouseEscape.Game.Ads;

/// <summary>The level's interstitial countdown, and its hint and default interstitial buttons.</summary>
public sealed class GameplayInterstitialAd : InterstitialCountdown
{
    /// <summary>Hint presses since this placement was created; never stored.</summary>
    public int counteryd;

    protected override string CountdownPlacement => "Gameplay_Ad";

    /// <summary>Every third press asks for a "Hint_Btn" interstitial.</summary>
    public void HintShowInterstitial() => HintPresses.Press(World, ref counteryd);

    protected override void OnFirstFrame()
    {
        var ads = AdsManager.Of(World);
        if (ads is not null)
        {
            delay = ads.timerAdGP;
        }

        StartRoutine(AdCall());
        AdsManager.Of(World)?.showBanner();
        AdsManager.Of(World)?.HideRectBanner();
    }
}
