/*
 * Requests, shows and reloads the app-open ad. ShowAppOpen hides both views, then shows a ready ad
 * or starts a load; the handlers for loaded, load failed, display failed and hidden bring the
 * views back, so a request that ends in any of these ways restores them. Hiding for this ad leaves
 * _isBannerHide and _isReactHide alone, because those flags decide which views may return.
 */
namespace HouseEscape.Game.Ads;

// The app-open ad: shown on resume and after the first long loading screen; the banner and the
// medium rectangle step aside while a request is open and come back as the game wanted them.
public sealed partial class AdsManager
{
    /// <summary>
    /// Call it once per mediation service: a second call would add the handlers again, and each
    /// event would be handled twice. They are added before the load so that its outcome finds them
    /// in place.
    /// </summary>
    public void AppOpenADSetupEventCallbacks()
    {
        if (Mediation is { } mediation)
        {
            var events = mediation.Events(AdFormat.AppOpen);
            events.Loaded += OnAdLoadedEvent;
            events.LoadFailed += OnAppOpenAdLoadFailedEvent;
            events.Displayed += OnAppOpenAdDispalyedEvent;
            events.DisplayFailed += OnAppOpenAdDisplayFailedEvent;
            events.Hidden += OnAppOpenDismissedEvent;
            events.Clicked += OnAppOpenClickedEvent;
        }

        LoadAppOpen();
    }

    public void LoadAppOpen()
    {
        if (!isAdsStatus)
        {
            return;
        }

        AdLogs("AppOpen ad load");
        Mediation?.Load(AdFormat.AppOpen, AppOpenAdUnitId);
    }

    /// <summary>Shows the loaded app-open ad unless another full-screen ad is up; else starts a load.</summary>
    public void ShowAppOpen()
    {
        // _isAdsOff goes false when an interstitial or rewarded show is issued and true again when
        // that ad closes, fails to display or pays its reward, so an app-open ad can't cover it.
        if (!_isAdsOff)
        {
            return;
        }

        // Ads switched off (or removed by the player): not even an ad that already loaded.
        if (!isAdsStatus)
        {
            return;
        }

        HideBannerAndReactAfterAppOpen();
        ShowAdIfReady();
    }

    public void ShowAdIfReady()
    {
        if (Mediation is { } mediation && mediation.IsReady(AdFormat.AppOpen, AppOpenAdUnitId))
        {
            mediation.Show(AdFormat.AppOpen, AppOpenAdUnitId, null);
        }
        else
        {
            // The loaded handler doesn't show the ad; it stays ready for a later call.
            LoadAppOpen();
        }
    }

    public void HideBannerAndReactAfterAppOpen()
    {
        Mediation?.HideView(AdFormat.Banner, BannerAdUnitId);
        Mediation?.HideView(AdFormat.MRec, MRecAdUnitId);
        ReactBanner?.SetActive(false);
    }

    public void ShowBannerAndReactAfterAppOpen()
    {
        if (!isAdsStatus)
        {
            return;
        }

        // If the game had hidden the banner (_isBannerHide true) but not the rectangle, only the
        // rectangle and its ReactBanner object come back here.
        if (!_isBannerHide)
        {
            Mediation?.ShowView(AdFormat.Banner, BannerAdUnitId);
        }

        if (!_isReactHide)
        {
            Mediation?.ShowView(AdFormat.MRec, MRecAdUnitId);
            ReactBanner?.SetActive(true);
        }
    }

    private void OnAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        AdLogs("OnAppOpenAdLoadedEvent event received");
        ShowBannerAndReactAfterAppOpen();
    }

    /// <summary>
    /// No timed retry is armed, unlike for the other full-screen formats; a later ShowAppOpen
    /// starts the next load.
    /// </summary>
    private void OnAppOpenAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        AdLogs("OnAppOpenAdLoadFailedEvent event received with error: " + (errorInfo?.ToString() ?? ""));
        ShowBannerAndReactAfterAppOpen();
    }

    /// <summary>
    /// Hides the views again, since a loaded event may have brought them back after the request hid
    /// them.
    /// </summary>
    private void OnAppOpenAdDispalyedEvent(string adUnitId, AdInfo adInfo)
    {
        AdLogs("OnAppOpenAdOpenedEvent event received");
        HideBannerAndReactAfterAppOpen();
    }

    private void OnAppOpenAdDisplayFailedEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        AdLogs("OnAppOpenAdDisplayFailedEvent event received with error: " + (errorInfo?.ToString() ?? ""));
        ShowBannerAndReactAfterAppOpen();
        LoadAppOpen();
    }

    private void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        AdLogs("OnAppOpenAdClosedEvent event received");
        ShowBannerAndReactAfterAppOpen();
        LoadAppOpen();
    }

    private void OnAppOpenClickedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("AppOpen AD is Clicked");
        if (isSolarEngineActive)
        {
            ReportClick(adUnitId, adInfo, 2, "[Solar Engine] App Open Click Tracked - Type 2");
        }
    }
}
