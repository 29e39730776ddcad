namespace HouseEscape.Game.Ads;

/// <summary>What the ad service shares across this run of the app rather than per instance.</summary>
public sealed class AdsRunState
{
    /// <summary>True once the mediation network reported that it finished initialising.</summary>
    public bool isAdsInitializeReady;
}
