namespace HouseEscape.Game.Ads;

/// <summary>Why the remote configuration's last fetch failed.</summary>
public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}
