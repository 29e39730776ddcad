/*
 * Answers review calls with tasks, finished ones unless PendingRequest is set. Clients write to
 * the counters and lists of the service that made them, so a test sets the answer first and reads
 * the records afterwards.
 */
using HouseEscape.Game.Profile;

namespace HouseEscape.Game.Tests.Profile;

/// <summary>A review service that records what the game asked of it and answers as told.</summary>
internal sealed class ScriptedReviewService : IInAppReviewService
{
    public int ClientsMade { get; private set; }

    public int Requests { get; private set; }

    public List<ReviewInfo> Launches { get; } = new();

    public ReviewErrorCode RequestError { get; set; } = ReviewErrorCode.NoError;

    /// <summary>While set, requests stay pending until it is completed.</summary>
    public TaskCompletionSource<ReviewFlowRequest>? PendingRequest { get; set; }

    public IReviewClient CreateClient()
    {
        ClientsMade++;
        return new Client(this);
    }

    private sealed class Client(ScriptedReviewService owner) : IReviewClient
    {
        public Task<ReviewFlowRequest> RequestReviewFlow()
        {
            // Counted before the answer is chosen, so failed and still pending requests are
            // included.
            owner.Requests++;
            // A pending request takes precedence over RequestError.
            if (owner.PendingRequest is { } pending)
            {
                return pending.Task;
            }

            // The count just raised names the review info, so the first request gives "r1".
            return Task.FromResult(owner.RequestError == ReviewErrorCode.NoError
                ? ReviewFlowRequest.Succeeded(new ReviewInfo("r" + owner.Requests))
                : ReviewFlowRequest.Failed(owner.RequestError));
        }

        public Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info)
        {
            owner.Launches.Add(info);
            return Task.FromResult(ReviewErrorCode.NoError);
        }
    }
}
