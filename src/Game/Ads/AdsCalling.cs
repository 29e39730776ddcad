using System.Globalization;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Ads;

/// <summary>The ad button panel: buttons that reach the ad service, and a read-out of its remote switches and timers.</summary>
public sealed class AdsCalling : Component
{
    public TextLabel? adsStatus;

    public TextLabel? resetTimerAd;

    public TextLabel? gameSwitch;

    public TextLabel? adsDelay;

    public TextLabel? timerAdGP;

    public TextLabel? timerAdMM;

    public void ShowMediationDebugger() => AdsManager.Instance?.ShowMediationDebugger();

    public void ShowAppOpen() => AdsManager.Instance?.ShowAppOpen();

    public void ShowBanner() => AdsManager.Instance?.showBanner();

    public void HideBanner() => AdsManager.Instance?.hideBanner();

    public void DestroyBanner() => AdsManager.Instance?.destroyBanner();

    public void ShowNativeRect() => AdsManager.Instance?.ShowRectBanner();

    public void HideNativeRect() => AdsManager.Instance?.HideRectBanner();

    public void DestroyNativeRect() => AdsManager.Instance?.DestroyRectBanner();

    public void ShowInterstitialMainMenu() => AdsManager.Instance?.ShowInterstitial("Play_Btn");

    public void ShowInterstitialGameComplete() => AdsManager.Instance?.ShowInterstitial("Complete_Game");

    public void ShowInterstitialSettings() => AdsManager.Instance?.ShowInterstitial("Settings");

    /// <summary>A test of the rewarded format: the reward is logged and nothing is granted.</summary>
    public void ShowRewardedVideo() => AdsManager.Instance?.ShowRewardedVideo("Rewarded_Video", OnTestReward);

    public void AnalyticsEventsBtnClick(string name) => AdsManager.Instance?.AnalyticsEvent(name);

    protected override void OnFirstFrame()
    {
        var ads = AdsManager.Instance;
        if (ads is null)
        {
            return;
        }

        // Set once: values the remote service delivers later show only when the panel is built again.
        Set(adsStatus, ads.isAdsStatus ? "True" : "False");
        Set(resetTimerAd, ads.isResetTimerAd ? "True" : "False");
        Set(gameSwitch, ads.isGameSwitch ? "True" : "False");
        Set(adsDelay, ads.adsDelayTime.ToString(CultureInfo.InvariantCulture));
        Set(timerAdMM, ads.timerAdMM.ToString(CultureInfo.InvariantCulture));
        Set(timerAdGP, ads.timerAdGP.ToString(CultureInfo.InvariantCulture));
    }

    private static void Set(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private void OnTestReward(string result)
    {
        if (result == "Reward_Received")
        {
            Log.Info("Give Reward");
        }
    }
}
