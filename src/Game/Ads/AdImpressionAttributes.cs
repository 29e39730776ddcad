namespace HouseEscape.Game.Ads;

/// <summary>One paid impression as reported to the attribution SDK.</summary>
public sealed record AdImpressionAttributes(
    string AdNetworkPlatform,
    string MediationPlatform,
    string AdNetworkAppId,
    string AdNetworkAdId,
    int AdType,
    double Ecpm,
    string CurrencyType,
    bool IsRenderSuccess);
