namespace HouseEscape.Game.Ads;

/// <summary>
/// The deployment's values for the ad service: SDK keys, ad units, the attribution switch and the
/// log switch. The host registers one in the world before the boot scene is built; the boot
/// scene hands it to <see cref="AdsManager"/>. The defaults are placeholders.
/// </summary>
public sealed class AdsSettings
{
    public bool AttributionActive { get; set; } = true;

    public bool Logs { get; set; } = true;

    public string AttributionAppKey { get; set; } = AdsManager.DefaultAttributionAppKey;

    public string MediationSdkKey { get; set; } = AdsManager.DefaultMediationSdkKey;

    public string AppOpenAdUnitId { get; set; } = AdsManager.DefaultAppOpenAdUnitId;

    public string BannerAdUnitId { get; set; } = AdsManager.DefaultBannerAdUnitId;

    public string MRecAdUnitId { get; set; } = AdsManager.DefaultMRecAdUnitId;

    public string InterstitialAdUnitId { get; set; } = AdsManager.DefaultInterstitialAdUnitId;

    public string RewardedAdUnitId { get; set; } = AdsManager.DefaultRewardedAdUnitId;
}
