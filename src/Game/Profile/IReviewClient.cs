namespace HouseEscape.Game.Profile;

/// <summary>One client of the in-app review service. Both operations complete on the service's own time; callers poll them.</summary>
public interface IReviewClient
{
    /// <summary>Asks for a review flow; on success the result carries the handle to launch it with.</summary>
    Task<ReviewFlowRequest> RequestReviewFlow();

    /// <summary>Launches the flow; completes when the service is done with it (shown, rated, dismissed or declined).</summary>
    Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info);
}
