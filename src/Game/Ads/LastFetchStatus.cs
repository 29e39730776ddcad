namespace HouseEscape.Game.Ads;

/// <summary>How the remote configuration's last fetch ended.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}
