namespace HouseEscape.Game.Ads;

/// <summary>The remote configuration's record of its last fetch.</summary>
public sealed record RemoteConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime ThrottledEndTime,
    DateTime FetchTime);
