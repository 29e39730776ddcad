using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;

namespace HouseEscape.Game.Ads;

// Interstitial and rewarded ads: show, load with back-off, handlers.
public sealed partial class AdsManager
{
    public const string RewardReceived = "Reward_Received";

    // Successive load failures wait 2, 4, 8, ... seconds, up to 2^6.
    private const int MaxBackOffPower = 6;

    /// <summary>
    /// True means no reward is owed. It starts true, so a reward event without a show pays nothing;
    /// a show sets it false, and a payment or a failed display sets it true again.
    /// </summary>
    private bool rewardPaidForShow = true;
    private int notReadyCopies;

    /// <summary>Copies of the "ad not ready" message made so far this run.</summary>
    public int NotReadyCopies => notReadyCopies;

    /// <summary>The back-off before the next load after <paramref name="attempt"/> failures in a row.</summary>
    public static float RetryDelaySeconds(int attempt) => (float)Math.Pow(2, Math.Min(MaxBackOffPower, attempt));

    // Interstitial

    /// <summary>Shows the loaded interstitial under that placement name, when ads are on and the cool-down is over.</summary>
    public void ShowInterstitial(string adPlacements)
    {
        if (!isAdsStatus)
        {
            return;
        }

        AdLogs("====================AD CAll=======================");
        // gameAd is false during the cool-down. A call made then is dropped, not queued, and
        // starts no load.
        if (gameAd)
        {
            ShowInterstitialAd(adPlacements);
        }
    }

    public bool HasInterstitial() => Mediation?.IsReady(AdFormat.Interstitial, InterstitialAdUnitId) ?? false;

    public void InterstitialADSetupEventCallbacks()
    {
        // Only subscribes; unlike the app-open set-up it starts no load. Run it once per mediation
        // service, or each event is handled twice.
        if (Mediation is not { } mediation)
        {
            return;
        }

        var events = mediation.Events(AdFormat.Interstitial);
        events.Loaded += OnInterstitialLoadedEvent;
        events.LoadFailed += OnInterstitialFailedEvent;
        events.Displayed += InterstitialDisplayedEvent;
        events.DisplayFailed += InterstitialFailedToDisplayEvent;
        events.Hidden += OnInterstitialDismissedEvent;
        events.Clicked += OnInterstitialClickedEvent;
    }

    /// <summary>
    /// A delayed Invoke also ends up here, so isAdsStatus is checked again after the back-off: if
    /// ads were switched off during the wait, the chain of retries stops.
    /// </summary>
    public void LoadInterstitial()
    {
        if (!isAdsStatus)
        {
            return;
        }

        AdLogs("Interstitial ad load");
        Mediation?.Load(AdFormat.Interstitial, InterstitialAdUnitId);
    }

    private void ShowInterstitialAd(string adPlacements)
    {
        AdLogs("Interstitial Ad call");
        if (HasInterstitial())
        {
            ResetTimerAds();
            StartRoutine(StarTimer());
            _isAdsOff = false;
            AdLogs("Interstitial Ad Show");
            Mediation?.Show(AdFormat.Interstitial, InterstitialAdUnitId, adPlacements);
        }
        else
        {
            // Nothing was put on screen, so whatever ad is up stays marked as up.
            AdLogs("Interstitial ad has not been cached.");
            LoadInterstitial();
        }
    }

    // The cool-down starts when the show is issued and runs on scaled time.
    private IEnumerator<Wait> StarTimer()
    {
        // Copied before the wait, so a remote delay that arrives during a cool-down counts from
        // the next show.
        var seconds = adsDelayTime;
        gameAd = false;
        yield return Wait.ForSeconds(seconds);
        gameAd = true;
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        AdLogs("Interstitial loaded");
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        // Counted up before the delay is worked out: the first failure waits 2 s, the third 8 s,
        // the sixth and later ones 64 s. A successful load sets the count back to 0, and the next
        // failure waits 2 s again.
        interstitialRetryAttempt++;
        var delay = RetryDelaySeconds(interstitialRetryAttempt);
        AdLogs("Interstitial failed to load with error code: " + ErrorName(errorInfo));
        Invoke(nameof(LoadInterstitial), delay);
    }

    private void InterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        AdLogs("Interstitial displayed with : " + (adInfo?.ToString() ?? ""));
        // Undone by the hidden and display-failed handlers; a new way for a show to end must
        // unmute too.
        Mediation?.SetMuted(true);
        _isAdsOff = false;
    }

    private void InterstitialFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        AdLogs("Interstitial failed to display with error code: " + ErrorName(errorInfo));
        // A failed display gets no hidden event, so this handler does the same clean-up: reopen
        // the app-open gate, unmute and load again.
        _isAdsOff = true;
        Mediation?.SetMuted(false);
        LoadInterstitial();
    }

    private void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        AdLogs("Interstitial dismissed");
        Mediation?.SetMuted(false);
        _isAdsOff = true;
        LoadInterstitial();
    }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo)
    {
        if (isSolarEngineActive)
        {
            ReportClick(adUnitId, adInfo, 3, "OnInterstitialAdClickedEvent");
        }
    }

    // Rewarded

    /// <summary>
    /// Shows the loaded rewarded ad; <paramref name="rewardBack"/> is called once with
    /// "Reward_Received" when the reward is earned, and not at all when no ad is loaded. Pass a
    /// component's method: if that component is gone when the reward comes, it is not called.
    /// </summary>
    public void ShowRewardedVideo(string adPlacements, RewardedAd rewardBack)
    {
        AdLogs("Rewarded ad call");
        if (HasRewardedVideo())
        {
            ResetTimerAds();
            _isAdsOff = false;
            _RewardBack = rewardBack;
            rewardPaidForShow = false;
            AdLogs("Rewarded ad Show");
            Mediation?.Show(AdFormat.Rewarded, RewardedAdUnitId, adPlacements);
        }
        else
        {
            // As for the interstitial: a request that shows nothing says nothing of the screen.
            AdLogs("Reward video ad has not been cached.");
            LoadRewardedAd();
            ShowNotReadyMessage();
        }
    }

    public bool HasRewardedVideo() => Mediation?.IsReady(AdFormat.Rewarded, RewardedAdUnitId) ?? false;

    public void RewardedAdSetupEventCallbacks()
    {
        if (Mediation is not { } mediation)
        {
            return;
        }

        var events = mediation.Events(AdFormat.Rewarded);
        events.Loaded += OnRewardedAdLoadedEvent;
        events.LoadFailed += OnRewardedAdFailedEvent;
        events.Displayed += OnRewardedAdDisplayedEvent;
        events.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        events.Clicked += OnRewardedAdClickedEvent;
        events.Hidden += OnRewardedAdDismissedEvent;
        events.ReceivedReward += OnRewardedAdReceivedRewardEvent;
    }

    /// <summary>
    /// Has no isAdsStatus check, in line with ShowRewardedVideo, so rewarded ads keep loading when
    /// the other formats are switched off.
    /// </summary>
    public void LoadRewardedAd() => Mediation?.Load(AdFormat.Rewarded, RewardedAdUnitId);

    private void ShowNotReadyMessage()
    {
        if (adsNotReady is null)
        {
            return;
        }

        try
        {
            // adsNotReady gets this component's scene object and may return null, in which case no
            // copy is counted. An exception is logged here and doesn't reach the button that asked
            // for the ad.
            if (adsNotReady(SceneObject) is not null)
            {
                notReadyCopies++;
            }
        }
        catch (Exception e)
        {
            Log.Error("The ad-not-ready message couldn't be shown: " + e.Message);
        }
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        AdLogs("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        rewardedRetryAttempt++;
        var delay = RetryDelaySeconds(rewardedRetryAttempt);
        AdLogs("Rewarded ad failed to load with error code: " + ErrorName(errorInfo));
        Invoke(nameof(LoadRewardedAd), delay);
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        _isAdsOff = false;
        Mediation?.SetMuted(true);
        AdLogs("Rewarded ad display with : " + (adInfo?.ToString() ?? ""));
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        AdLogs("Rewarded ad failed to display with error code: " + ErrorName(errorInfo));
        _isAdsOff = true;

        // Nothing was watched, so nothing is owed for this show.
        rewardPaidForShow = true;
        Mediation?.SetMuted(false);
        LoadRewardedAd();
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        AdLogs("Rewarded ad clicked");
        if (isSolarEngineActive)
        {
            ReportClick(adUnitId, adInfo, 1, "OnRewardedAdClickedEvent");
        }
    }

    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        // rewardPaidForShow is left as it is, so a reward event that comes after the hidden event
        // is still paid.
        _isAdsOff = true;
        Mediation?.SetMuted(false);
        AdLogs("Rewarded ad dismissed");
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        _isAdsOff = true;
        Mediation?.SetMuted(false);

        // One payment per shown ad, and only to a caller that is still there.
        if (_RewardBack is { } callback && !rewardPaidForShow)
        {
            // Marked before the call, so a second reward event, or a callback that throws, can't
            // lead to a second payment.
            rewardPaidForShow = true;
            // Target is the component only when its own method was passed. A lambda that captures
            // local variables has a closure object as its target, so this test can't tell that a
            // component behind it is gone.
            if (callback.Target is Component target && target.IsDestroyed)
            {
                Log.Warning("Rewarded ad reward not delivered: " + target.GetType().Name + " is gone.");
            }
            else
            {
                try
                {
                    callback(RewardReceived);
                }
                catch (Exception e)
                {
                    Log.Error("Rewarded ad reward callback failed: " + e.Message);
                }
            }
        }

        AdLogs("Rewarded ad received reward");
    }

    // Restarts the gameplay rewarded offer's timer when a full-screen ad is about to show.
    private void ResetTimerAds()
    {
        var target = World.State.Get<Instances<IAdsTimerReset>>().First;
        if (target is null)
        {
            return;
        }

        try
        {
            target.AdsTimerReset();
        }
        catch (Exception e)
        {
            Log.Error("The rewarded offer's timer couldn't be reset: " + e.Message);
        }
    }

    /// <summary>
    /// A missing error info is logged as "Unspecified".
    /// </summary>
    private static string ErrorName(AdErrorInfo? errorInfo) => (errorInfo?.Code ?? AdErrorCode.Unspecified).ToString();
}
