namespace HouseEscape.Game.Profile;

/// <summary>The handle from the run's last successful review request, shared by every review driver.</summary>
public sealed class ReviewInfoState
{
    public ReviewInfo? _playReviewInfo;
}
