using HouseEscape.Game.Ads;

namespace HouseEscape.Services.Settings;

/// <summary>The ad units of the five formats, as the ad network knows them.</summary>
public sealed class AdUnitSettings
{
    public string AppOpen { get; set; } = AdsManager.DefaultAppOpenAdUnitId;

    public string Banner { get; set; } = AdsManager.DefaultBannerAdUnitId;

    public string MRec { get; set; } = AdsManager.DefaultMRecAdUnitId;

    public string Interstitial { get; set; } = AdsManager.DefaultInterstitialAdUnitId;

    public string Rewarded { get; set; } = AdsManager.DefaultRewardedAdUnitId;
}
