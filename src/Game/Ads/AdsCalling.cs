/*
 * Passes button presses on to the world's ad manager and, on its first frame, copies the manager's
 * switches and timings into text labels. The manager is looked up anew on each press, and a press
 * does nothing when the world has none. The panel keeps no ad state: whether an ad really appears
 * is decided by the manager.
 */
using System.Globalization;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Ads;

/// <summary>The ad button panel: scene buttons reach the ad service through it; it also reads out the remote switches.</summary>
public sealed class AdsCalling : Component
{
    /// <summary>
    /// The labels are optional; SetText skips one that is null.
    /// </summary>
    public TextLabel? adsStatus;
    public TextLabel? resetTimerAd;
    public TextLabel? gameSwitch;
    public TextLabel? adsDelay;
    public TextLabel? timerAdGP;
    public TextLabel? timerAdMM;

    public void ShowMediationDebugger() => AdsManager.Of(World)?.ShowMediationDebugger();

    public void ShowAppOpen() => AdsManager.Of(World)?.ShowAppOpen();

    public void ShowBanner() => AdsManager.Of(World)?.showBanner();

    public void HideBanner() => AdsManager.Of(World)?.hideBanner();

    public void DestroyBanner() => AdsManager.Of(World)?.destroyBanner();

    public void ShowNativeRect() => AdsManager.Of(World)?.ShowRectBanner();

    public void HideNativeRect() => AdsManager.Of(World)?.HideRectBanner();

    public void DestroyNativeRect() => AdsManager.Of(World)?.DestroyRectBanner();

    /// <summary>
    /// The text is the placement name passed on with the show. The manager ignores the request
    /// while ads are off or the interstitial cool-down is running.
    /// </summary>
    public void ShowInterstitialMainMenu() => AdsManager.Of(World)?.ShowInterstitial("Play_Btn");

    public void ShowInterstitialGameComplete() => AdsManager.Of(World)?.ShowInterstitial("Complete_Game");

    public void ShowInterstitialSettings() => AdsManager.Of(World)?.ShowInterstitial("Settings");

    /// <summary>
    /// Passing this component's own method lets the manager see whether the panel still exists when
    /// the reward comes; if it has been destroyed, the callback is skipped.
    /// </summary>
    public void ShowRewardedVideo() => AdsManager.Of(World)?.ShowRewardedVideo("Rewarded_Video", OnRewarded);

    public void AnalyticsEventsBtnClick(string name) => AdsManager.Of(World)?.AnalyticsEvent(name);

    protected override void OnFirstFrame()
    {
        if (AdsManager.Of(World) is not { } ads)
        {
            return;
        }

        // A snapshot: the labels are filled once and don't follow later changes of the settings.
        SetText(adsStatus, ads.isAdsStatus ? "True" : "False");
        SetText(resetTimerAd, ads.isResetTimerAd ? "True" : "False");
        SetText(gameSwitch, ads.isGameSwitch ? "True" : "False");
        // The invariant culture keeps the decimal point, so 2.5 doesn't read "2,5" on a device set
        // to a comma language.
        SetText(adsDelay, ads.adsDelayTime.ToString(CultureInfo.InvariantCulture));
        SetText(timerAdMM, ads.timerAdMM.ToString(CultureInfo.InvariantCulture));
        SetText(timerAdGP, ads.timerAdGP.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    // The panel's button grants nothing; it only shows that the reward came.
    private void OnRewarded(string paid)
    {
        if (paid == AdsManager.RewardReceived)
        {
            Log.Info("Give Reward");
        }
    }
}
