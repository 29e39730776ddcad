namespace HouseEscape.Game.Ads;

/// <summary>One ad click as reported to the attribution SDK.</summary>
public sealed record AdClickAttributes(string AdNetworkPlatform, int AdType, string AdNetworkAdId, string MediationPlatform);
