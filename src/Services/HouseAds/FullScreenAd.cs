using HouseEscape.Game.Ads;

namespace HouseEscape.Services.HouseAds;

/// <summary>One full-screen show under way: what is on screen and how far it has played.</summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(AdFormat format, string adUnitId, string? placement, HouseCreative creative, AdInfo info)
    {
        Format = format;
        AdUnitId = adUnitId;
        Placement = placement;
        Creative = creative;
        Info = info;
    }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    public string? Placement { get; }

    public HouseCreative Creative { get; }

    public AdInfo Info { get; }

    /// <summary>Real seconds on screen.</summary>
    public double Elapsed { get; internal set; }

    /// <summary>A rewarded ad that played to its end.</summary>
    public bool RewardEarned { get; internal set; }

    public bool CanClose { get; internal set; }

    public bool Closed { get; internal set; }
}
