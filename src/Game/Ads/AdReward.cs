namespace HouseEscape.Game.Ads;

/// <summary>The reward a rewarded ad pays out, as the network names it.</summary>
public sealed record AdReward(string Label, int Amount);
