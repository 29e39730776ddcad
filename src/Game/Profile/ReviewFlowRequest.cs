namespace HouseEscape.Game.Profile;

/// <summary>What a review request completed with: an error, or none and the handle to launch.</summary>
public readonly record struct ReviewFlowRequest(ReviewErrorCode Error, ReviewInfo? Info)
{
    public static ReviewFlowRequest Failed(ReviewErrorCode error) => new(error, null);

    public static ReviewFlowRequest Succeeded(ReviewInfo info) => new(ReviewErrorCode.NoError, info);
}
