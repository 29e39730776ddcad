namespace HouseEscape.Game.Ads;

/// <summary>The five ad formats the game asks the mediation network for.</summary>
public enum AdFormat
{
    AppOpen,
    Banner,
    MRec,
    Interstitial,
    Rewarded,
}
