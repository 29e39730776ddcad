/*
 * Results of review calls; InAppReviewGooglePlay launches a flow only after NoError.
 */
namespace HouseEscape.Game.Profile;

public enum ReviewErrorCode
{
    NoError,
    ServiceUnavailable,
    NetworkError,
    PlayStoreNotFound,
    InvalidRequest,
    InternalError,
}
