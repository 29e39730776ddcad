/*
 * Creates, shows, hides and destroys the two ad views that share the screen with the game, and
 * handles their events. OnMaxSdkInitialized calls the two Initialize methods once ads are allowed;
 * after that the show and hide methods drive the views. Showing is refused while isAdsStatus is
 * false, but hiding is not, which DisableAds relies on. The banner's load events set
 * IsBannerLoaded, and showBanner uses it to decide whether to create the view again.
 */
using HouseEscape.Engine.Geometry;

namespace HouseEscape.Game.Ads;

// The banner (bottom centre) and the medium rectangle (top right, with ReactBanner).
public sealed partial class AdsManager
{
    public const float RecreatedBannerWidth = 320f;

    /// <summary>
    /// Meant to run once per service: a second call would attach the handlers twice, while
    /// UnregisterFormatHandlers removes each once.
    /// </summary>
    public void InitializeBannerAds()
    {
        if (Mediation is not { } mediation)
        {
            return;
        }

        var events = mediation.Events(AdFormat.Banner);
        events.Loaded += OnBannerAdLoadedEvent;
        events.LoadFailed += OnBannerAdFailedEvent;
        events.Clicked += OnBannerAdClickedEvent;
        mediation.CreateView(AdFormat.Banner, BannerAdUnitId, AdViewPosition.BottomCenter);
        mediation.SetViewBackgroundColor(AdFormat.Banner, BannerAdUnitId, new Color(0f, 0f, 0f, 0f));
    }

    public void InitializeMRecAds()
    {
        if (Mediation is not { } mediation)
        {
            return;
        }

        var events = mediation.Events(AdFormat.MRec);
        events.Loaded += OnMRecAdLoadedEvent;
        events.LoadFailed += OnMRecAdFailedEvent;
        events.Clicked += OnMRecAdClickedEvent;
        mediation.CreateView(AdFormat.MRec, MRecAdUnitId, AdViewPosition.TopRight);
    }

    public void showBanner()
    {
        if (!isAdsStatus)
        {
            return;
        }

        // Set before the network is looked up, so the flag records what the game asked for even
        // when no network is registered.
        _isBannerHide = false;
        if (Mediation is not { } mediation)
        {
            return;
        }

        // True before the first load and after a failed one: the view is then created again and
        // given its 320 width before it is shown.
        if (!IsBannerLoaded)
        {
            mediation.CreateView(AdFormat.Banner, BannerAdUnitId, AdViewPosition.BottomCenter);
            mediation.SetViewWidth(AdFormat.Banner, BannerAdUnitId, RecreatedBannerWidth);
        }

        mediation.ShowView(AdFormat.Banner, BannerAdUnitId);
    }

    public void hideBanner()
    {
        _isBannerHide = true;
        Mediation?.HideView(AdFormat.Banner, BannerAdUnitId);
    }

    public void destroyBanner()
    {
        _isBannerHide = true;
        Mediation?.DestroyView(AdFormat.Banner, BannerAdUnitId);
    }

    public void ShowRectBanner()
    {
        if (!isAdsStatus)
        {
            return;
        }

        _isReactHide = false;
        Mediation?.ShowView(AdFormat.MRec, MRecAdUnitId);
        // The frame is a scene object apart from the ad view, so it is switched separately, here
        // and in HideRectBanner; it may be null.
        ReactBanner?.SetActive(true);
    }

    public void HideRectBanner()
    {
        _isReactHide = true;
        Mediation?.HideView(AdFormat.MRec, MRecAdUnitId);
        ReactBanner?.SetActive(false);
    }

    public void DestroyRectBanner()
    {
        _isReactHide = true;
        Mediation?.DestroyView(AdFormat.MRec, MRecAdUnitId);
    }

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        IsBannerLoaded = true;
        AdLogs("Banner ad loaded");
    }

    private void OnBannerAdFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        // Makes the next showBanner create the view again, even if an earlier load had succeeded.
        IsBannerLoaded = false;
        AdLogs("Banner ad failed to load with error code: " + ErrorName(errorInfo));
    }

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        AdLogs("Banner ad clicked");
        if (isSolarEngineActive)
        {
            // 5 is the number GetAdType gives for a banner, so clicks and impressions carry the
            // same type.
            ReportClick(adUnitId, adInfo, 5, "[Solar Engine] Banner Click Tracked - Type 5");
        }
    }

    /// <summary>
    /// Unlike the banner, the load result is only logged, so ShowRectBanner shows the view without
    /// knowing whether it has loaded.
    /// </summary>
    private void OnMRecAdLoadedEvent(string adUnitId, AdInfo adInfo) => AdLogs("MRec ad loaded");

    private void OnMRecAdFailedEvent(string adUnitId, AdErrorInfo errorInfo) =>
        AdLogs("MRec ad failed to load with error code: " + ErrorName(errorInfo));

    private void OnMRecAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        AdLogs("MRec ad clicked");
        if (isSolarEngineActive)
        {
            // 10 matches GetAdType's number for this format.
            ReportClick(adUnitId, adInfo, 10, "[Solar Engine] MREC Click Tracked - Type 10");
        }
    }
}
