/*
 * Runs the app-open format from request to reload, with the ad views hidden in between.
 * ShowAppOpen hides the views, then shows a loaded ad or, if none is ready, starts a load for a
 * later request. The network's answer comes back through the handlers in Events, and a load
 * result, a failed display or a dismissal restores the views. Display failure and dismissal also
 * load the next ad. The ad switch and the flags for which views the game wants live on the owner
 * and are only read here.
 */
namespace HouseEscape.Game.Ads;

/// <summary>
/// The app-open ad: shown on resume and after the first long loading screen; the banner and the
/// medium rectangle step aside while a request is open and come back as the game wanted them.
/// </summary>
internal sealed class AppOpenAds
{
    private readonly AdsManager owner;

    public AppOpenAds(AdsManager owner)
    {
        this.owner = owner;
        Events = new AdEventTable()
            .Loaded(AdFormat.AppOpen, OnAdLoadedEvent)
            .LoadFailed(AdFormat.AppOpen, OnAppOpenAdLoadFailedEvent)
            .Displayed(AdFormat.AppOpen, OnAppOpenAdDispalyedEvent)
            .DisplayFailed(AdFormat.AppOpen, OnAppOpenAdDisplayFailedEvent)
            .Hidden(AdFormat.AppOpen, OnAppOpenDismissedEvent)
            .Clicked(AdFormat.AppOpen, OnAppOpenClickedEvent);
    }

    public AdEventTable Events { get; }

    /// <summary>
    /// Handlers go in before the first load, so its result finds them registered.
    /// </summary>
    public void AppOpenADSetupEventCallbacks()
    {
        if (owner.Mediation is { } mediation)
        {
            Events.Subscribe(mediation);
        }

        LoadAppOpen();
    }

    public void LoadAppOpen()
    {
        // The reloads after a dismissal or failed display also pass here, so switching ads off
        // mid-run ends the chain.
        if (!owner.isAdsStatus)
        {
            return;
        }

        owner.AdLogs("AppOpen ad load");
        owner.Mediation?.Load(AdFormat.AppOpen, owner.AppOpenAdUnitId);
    }

    public void ShowAppOpen()
    {
        // False while an interstitial or rewarded ad is up; resuming the app then must not stack a
        // second ad on it.
        if (!owner._isAdsOff)
        {
            return;
        }

        // Ads switched off (or removed by the player): not even an ad that already loaded.
        if (!owner.isAdsStatus)
        {
            return;
        }

        HideBannerAndReactAfterAppOpen();
        ShowAdIfReady();
    }

    public void ShowAdIfReady()
    {
        if (owner.Mediation is { } mediation && mediation.IsReady(AdFormat.AppOpen, owner.AppOpenAdUnitId))
        {
            mediation.Show(AdFormat.AppOpen, owner.AppOpenAdUnitId, null);
        }
        else
        {
            LoadAppOpen();
        }
    }

    public void HideBannerAndReactAfterAppOpen()
    {
        owner.Mediation?.HideView(AdFormat.Banner, owner.BannerAdUnitId);
        owner.Mediation?.HideView(AdFormat.MRec, owner.MRecAdUnitId);
        owner.ReactBanner?.SetActive(false);
    }

    /// <summary>
    /// Hiding leaves the two flags alone, so they still hold the game's wish: with _isBannerHide
    /// false and _isReactHide true, only the banner returns.
    /// </summary>
    public void ShowBannerAndReactAfterAppOpen()
    {
        if (!owner.isAdsStatus)
        {
            return;
        }

        if (!owner._isBannerHide)
        {
            owner.Mediation?.ShowView(AdFormat.Banner, owner.BannerAdUnitId);
        }

        if (!owner._isReactHide)
        {
            owner.Mediation?.ShowView(AdFormat.MRec, owner.MRecAdUnitId);
            owner.ReactBanner?.SetActive(true);
        }
    }

    private void OnAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        owner.AdLogs("OnAppOpenAdLoadedEvent event received");
        ShowBannerAndReactAfterAppOpen();
    }

    /// <summary>
    /// No retry is scheduled here; the next ShowAppOpen finds no ad ready and loads again.
    /// </summary>
    private void OnAppOpenAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        owner.AdLogs("OnAppOpenAdLoadFailedEvent event received with error: " + (errorInfo?.ToString() ?? ""));
        ShowBannerAndReactAfterAppOpen();
    }

    private void OnAppOpenAdDispalyedEvent(string adUnitId, AdInfo adInfo)
    {
        owner.AdLogs("OnAppOpenAdOpenedEvent event received");
        // Hidden again because a load event since the request may have brought the views back.
        HideBannerAndReactAfterAppOpen();
    }

    private void OnAppOpenAdDisplayFailedEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        owner.AdLogs("OnAppOpenAdDisplayFailedEvent event received with error: " + (errorInfo?.ToString() ?? ""));
        ShowBannerAndReactAfterAppOpen();
        LoadAppOpen();
    }

    private void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        owner.AdLogs("OnAppOpenAdClosedEvent event received");
        ShowBannerAndReactAfterAppOpen();
        LoadAppOpen();
    }

    private void OnAppOpenClickedEvent(string adUnitId, AdInfo adInfo)
    {
        owner.ServiceLog.Info("AppOpen AD is Clicked");
        if (owner.isSolarEngineActive)
        {
            owner.Tracking.ReportClick(adUnitId, adInfo, 2, "[Solar Engine] App Open Click Tracked - Type 2");
        }
    }
}
