/*
 * Shows the interstitial for the owner and keeps the next one loading. A request must pass the ads
 * switch and the cool-down, then either shows the cached ad or only starts a load. The mediation's
 * events come back to the handlers bound in Events, which mute and unmute the sound, mark the
 * screen as covered or free, and load again once an ad has closed or failed to display. The
 * switch, the cool-down flag and the retry count live on the owner.
 */
using HouseEscape.Engine.Time;

namespace HouseEscape.Game.Ads;

/// <summary>The interstitial: show under a placement, the cool-down after a show, load with back-off, its handlers.</summary>
internal sealed class InterstitialAds
{
    private readonly AdsManager owner;

    public InterstitialAds(AdsManager owner)
    {
        this.owner = owner;
        Events = new AdEventTable()
            .Loaded(AdFormat.Interstitial, OnInterstitialLoadedEvent)
            .LoadFailed(AdFormat.Interstitial, OnInterstitialFailedEvent)
            .Displayed(AdFormat.Interstitial, InterstitialDisplayedEvent)
            .DisplayFailed(AdFormat.Interstitial, InterstitialFailedToDisplayEvent)
            .Hidden(AdFormat.Interstitial, OnInterstitialDismissedEvent)
            .Clicked(AdFormat.Interstitial, OnInterstitialClickedEvent);
    }

    public AdEventTable Events { get; }

    /// <summary>
    /// A request made with ads switched off or during the cool-down is dropped, not queued: it
    /// neither shows nor loads anything.
    /// </summary>
    public void ShowInterstitial(string adPlacements)
    {
        if (!owner.isAdsStatus)
        {
            return;
        }

        owner.AdLogs("====================AD CAll=======================");
        if (owner.gameAd)
        {
            ShowInterstitialAd(adPlacements);
        }
    }

    /// <summary>
    /// False as well when there is no mediation. It looks at neither the ads switch nor the
    /// cool-down, so true does not promise that ShowInterstitial will show.
    /// </summary>
    public bool HasInterstitial() => owner.Mediation?.IsReady(AdFormat.Interstitial, owner.InterstitialAdUnitId) ?? false;

    public void InterstitialADSetupEventCallbacks()
    {
        if (owner.Mediation is { } mediation)
        {
            Events.Subscribe(mediation);
        }
    }

    public void LoadInterstitial()
    {
        if (!owner.isAdsStatus)
        {
            return;
        }

        owner.AdLogs("Interstitial ad load");
        owner.Mediation?.Load(AdFormat.Interstitial, owner.InterstitialAdUnitId);
    }

    private void ShowInterstitialAd(string adPlacements)
    {
        owner.AdLogs("Interstitial Ad call");
        if (HasInterstitial())
        {
            owner.ResetTimerAds();
            owner.StartRoutine(StarTimer());
            owner._isAdsOff = false;
            owner.AdLogs("Interstitial Ad Show");
            owner.Mediation?.Show(AdFormat.Interstitial, owner.InterstitialAdUnitId, adPlacements);
        }
        else
        {
            // Nothing was put on screen, so whatever ad is up stays marked as up.
            owner.AdLogs("Interstitial ad has not been cached.");
            LoadInterstitial();
        }
    }

    // The cool-down starts when the show is issued and runs on scaled time.
    private IEnumerator<Wait> StarTimer()
    {
        // Read once per show, so a delay changed by the remote configuration counts from the next
        // show on. With 30, gameAd stays false for 30 scaled seconds; a failed display does not
        // cut that short.
        var seconds = owner.adsDelayTime;
        owner.gameAd = false;
        yield return Wait.ForSeconds(seconds);
        owner.gameAd = true;
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        owner.AdLogs("Interstitial loaded");
        owner.interstitialRetryAttempt = 0;
    }

    /// <summary>
    /// The count goes by reference so that it carries over from one failure to the next; a
    /// successful load sets it back to 0.
    /// </summary>
    private void OnInterstitialFailedEvent(string adUnitId, AdErrorInfo errorInfo) =>
        owner.RetryLoadLater(ref owner.interstitialRetryAttempt, "Interstitial failed to load with error code: ", errorInfo, nameof(AdsManager.LoadInterstitial));

    private void InterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        owner.AdLogs("Interstitial displayed with : " + (adInfo?.ToString() ?? ""));
        owner.Mediation?.SetMuted(true);
        owner._isAdsOff = false;
    }

    private void InterstitialFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        owner.AdLogs("Interstitial failed to display with error code: " + AdsManager.ErrorName(errorInfo));
        // Takes back the false set when the show was issued, since no interstitial came up to
        // cover the game.
        owner._isAdsOff = true;
        owner.Mediation?.SetMuted(false);
        LoadInterstitial();
    }

    private void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        owner.AdLogs("Interstitial dismissed");
        owner.Mediation?.SetMuted(false);
        owner._isAdsOff = true;
        LoadInterstitial();
    }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo)
    {
        if (owner.isSolarEngineActive)
        {
            owner.Tracking.ReportClick(adUnitId, adInfo, 3, "OnInterstitialAdClickedEvent");
        }
    }
}
