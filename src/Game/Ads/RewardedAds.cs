/*
 * Shows the rewarded ad and pays the caller's callback at most once per show. ShowRewardedVideo
 * stores the callback on the owner and opens the payment; the mediation's events drive the rest.
 * The reward event pays, a failed display cancels the payment, and closing or failing to display
 * loads the next ad. When no ad is cached, the request starts a load and tries to show the
 * not-ready message instead.
 */
using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Ads;

/// <summary>The rewarded ad: show with a callback, the "not ready" message, load with back-off, one payment per show.</summary>
internal sealed class RewardedAds
{
    private readonly AdsManager owner;
    /// <summary>
    /// Starts true so that a reward event with no show before it pays nothing; only issuing a show
    /// makes it false.
    /// </summary>
    private bool rewardPaidForShow = true;
    private int notReadyCopies;

    public RewardedAds(AdsManager owner)
    {
        this.owner = owner;
        Events = new AdEventTable()
            .Loaded(AdFormat.Rewarded, OnRewardedAdLoadedEvent)
            .LoadFailed(AdFormat.Rewarded, OnRewardedAdFailedEvent)
            .Displayed(AdFormat.Rewarded, OnRewardedAdDisplayedEvent)
            .DisplayFailed(AdFormat.Rewarded, OnRewardedAdFailedToDisplayEvent)
            .Clicked(AdFormat.Rewarded, OnRewardedAdClickedEvent)
            .Hidden(AdFormat.Rewarded, OnRewardedAdDismissedEvent)
            .ReceivedReward(AdFormat.Rewarded, OnRewardedAdReceivedRewardEvent);
    }

    public AdEventTable Events { get; }

    public int NotReadyCopies => notReadyCopies;

    public void ShowRewardedVideo(string adPlacements, AdsManager.RewardedAd rewardBack)
    {
        owner.AdLogs("Rewarded ad call");
        if (HasRewardedVideo())
        {
            owner.ResetTimerAds();
            owner._isAdsOff = false;
            owner._RewardBack = rewardBack;
            // Set together with the callback before Show, so an event raised from inside that call
            // already finds both in place.
            rewardPaidForShow = false;
            owner.AdLogs("Rewarded ad Show");
            owner.Mediation?.Show(AdFormat.Rewarded, owner.RewardedAdUnitId, adPlacements);
        }
        else
        {
            // As for the interstitial: a request that shows nothing says nothing of the screen.
            owner.AdLogs("Reward video ad has not been cached.");
            LoadRewardedAd();
            ShowNotReadyMessage();
        }
    }

    public bool HasRewardedVideo() => owner.Mediation?.IsReady(AdFormat.Rewarded, owner.RewardedAdUnitId) ?? false;

    public void RewardedAdSetupEventCallbacks()
    {
        if (owner.Mediation is { } mediation)
        {
            Events.Subscribe(mediation);
        }
    }

    public void LoadRewardedAd() => owner.Mediation?.Load(AdFormat.Rewarded, owner.RewardedAdUnitId);

    private void ShowNotReadyMessage()
    {
        // Without a way to make the message, the request ends silently. Only a copy that was
        // really made is counted.
        if (owner.adsNotReady is not { } makeCopy)
        {
            return;
        }

        try
        {
            if (makeCopy(owner.SceneObject) is not null)
            {
                notReadyCopies++;
            }
        }
        catch (Exception e)
        {
            owner.ServiceLog.Error("The ad-not-ready message couldn't be shown: " + e.Message);
        }
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        owner.AdLogs("Rewarded ad loaded");
        owner.rewardedRetryAttempt = 0;
    }

    /// <summary>
    /// The same counter is passed on at each failure, and a successful load puts it back to 0.
    /// </summary>
    private void OnRewardedAdFailedEvent(string adUnitId, AdErrorInfo errorInfo) =>
        owner.RetryLoadLater(ref owner.rewardedRetryAttempt, "Rewarded ad failed to load with error code: ", errorInfo, nameof(AdsManager.LoadRewardedAd));

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        owner._isAdsOff = false;
        owner.Mediation?.SetMuted(true);
        owner.AdLogs("Rewarded ad display with : " + (adInfo?.ToString() ?? ""));
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        owner.AdLogs("Rewarded ad failed to display with error code: " + AdsManager.ErrorName(errorInfo));
        owner._isAdsOff = true;

        // Nothing was watched, so nothing is owed for this show.
        rewardPaidForShow = true;
        owner.Mediation?.SetMuted(false);
        LoadRewardedAd();
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        owner.AdLogs("Rewarded ad clicked");
        if (owner.isSolarEngineActive)
        {
            owner.Tracking.ReportClick(adUnitId, adInfo, 1, "OnRewardedAdClickedEvent");
        }
    }

    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        // rewardPaidForShow is left alone here, so a reward event that arrives after the ad has
        // closed is still paid.
        owner._isAdsOff = true;
        owner.Mediation?.SetMuted(false);
        owner.AdLogs("Rewarded ad dismissed");
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        owner._isAdsOff = true;
        owner.Mediation?.SetMuted(false);

        // One payment per shown ad, and only to a caller that is still there.
        if (owner._RewardBack is { } callback && !rewardPaidForShow)
        {
            // Marked before the call, so a second reward event for this show, even one raised from
            // inside the callback, finds it true and pays nothing. A callback that throws counts
            // as paid too.
            rewardPaidForShow = true;
            // Target is the object the callback is bound to. A destroyed component is not called,
            // yet the show still counts as paid; a static callback or a target that is no
            // component goes straight to the call.
            if (callback.Target is Component target && target.IsDestroyed)
            {
                owner.ServiceLog.Warning("Rewarded ad reward not delivered: " + target.GetType().Name + " is gone.");
            }
            else
            {
                // An exception from the caller is logged and stops here, so it does not reach the
                // code that raised the event.
                try
                {
                    callback(AdsManager.RewardReceived);
                }
                catch (Exception e)
                {
                    owner.ServiceLog.Error("Rewarded ad reward callback failed: " + e.Message);
                }
            }
        }

        owner.AdLogs("Rewarded ad received reward");
    }
}
