using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Ads;

/// <summary>The menus' interstitial placement; its button method asks the ad service for a "Default_Btn" interstitial.</summary>
public sealed class MenuInterstitialAd : Component
{
    public void ShowInterstitial() => AdsManager.Instance?.ShowInterstitial("Default_Btn");
}
