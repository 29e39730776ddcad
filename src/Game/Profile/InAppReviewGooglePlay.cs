using HouseEscape.Engine;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;

namespace HouseEscape.Game.Profile;

/// <summary>
/// Drives the store's in-app review: requests a flow and, when that succeeds, launches it. Sits on
/// an object that stays shown, since its routine ends with its object.
/// </summary>
public sealed class InAppReviewGooglePlay : Component
{
    public IReviewClient? _reviewManager;

    private bool missingServiceReported;

    /// <summary>The handle from the run's last successful review request, shared by every driver.</summary>
    public static ReviewInfo? _playReviewInfo => World.Current?.State.Get<ReviewInfoState>()._playReviewInfo;

    /// <summary>Starts the review flow; bound to buttons in the scene.</summary>
    public void RequestInAppReview() => StartReviewFlow();

    internal void StartReviewFlow() => StartRoutine(ReviewFlow());

    protected override void OnFirstFrame() => _reviewManager = CreateClient();

    private IEnumerator<Wait> ReviewFlow()
    {
        _reviewManager = CreateClient();
        var client = _reviewManager;
        if (client is null)
        {
            yield break;
        }

        var request = client.RequestReviewFlow();
        while (!request.IsCompleted)
        {
            yield return Wait.NextFrame;
        }

        // A failed request ends the flow quietly: the player already left the panel.
        if (!request.IsCompletedSuccessfully || request.Result.Error != ReviewErrorCode.NoError || request.Result.Info is null)
        {
            yield break;
        }

        var state = World.State.Get<ReviewInfoState>();
        state._playReviewInfo = request.Result.Info;
        var launch = client.LaunchReviewFlow(state._playReviewInfo);
        while (!launch.IsCompleted)
        {
            yield return Wait.NextFrame;
        }
    }

    private IReviewClient? CreateClient()
    {
        var service = World.Services.Find<IInAppReviewService>();
        if (service is null)
        {
            if (!missingServiceReported)
            {
                missingServiceReported = true;
                Log.Warning("No in-app review service is registered; reviews are not requested.");
            }

            return null;
        }

        try
        {
            return service.CreateClient();
        }
        catch (Exception e)
        {
            Log.Warning($"The in-app review service could not make a client: {e.Message}");
            return null;
        }
    }
}
