/*
 * Holds no state and forwards both review steps to the service, so clients made by one service
 * share its handles, quota and open sheet.
 */
using HouseEscape.Game.Profile;

namespace HouseEscape.Services.Review;

/// <summary>One client of the desktop review sheet.</summary>
internal sealed class ReviewSheetClient : IReviewClient
{
    private readonly ReviewSheetService service;

    public ReviewSheetClient(ReviewSheetService service)
    {
        this.service = service;
    }

    public Task<ReviewFlowRequest> RequestReviewFlow() => service.Request();

    public Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info) => service.Launch(info);
}
