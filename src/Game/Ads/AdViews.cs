/*
 * Creates, shows, hides and destroys the two ad views that stay on screen beside the game, and
 * handles their load and click events. The initialize methods subscribe the handlers and create
 * the views; the show and hide methods then act on those views by ad unit id. Whether a view is
 * wanted and whether the banner has loaded are kept as flags on the owning manager. Showing needs
 * ads to be switched on, while hiding and destroying work regardless, so a view can still be taken
 * down after ads are switched off.
 */
using HouseEscape.Engine.Geometry;

namespace HouseEscape.Game.Ads;

/// <summary>The banner (bottom centre) and the medium rectangle (top right, with ReactBanner).</summary>
internal sealed class AdViews
{
    private readonly AdsManager owner;

    public AdViews(AdsManager owner)
    {
        this.owner = owner;
        // Only the rows are written here; the handlers start to receive events when the matching
        // initialize method subscribes the table.
        BannerEvents = new AdEventTable()
            .Loaded(AdFormat.Banner, OnBannerAdLoadedEvent)
            .LoadFailed(AdFormat.Banner, OnBannerAdFailedEvent)
            .Clicked(AdFormat.Banner, OnBannerAdClickedEvent);
        MRecEvents = new AdEventTable()
            .Loaded(AdFormat.MRec, OnMRecAdLoadedEvent)
            .LoadFailed(AdFormat.MRec, OnMRecAdFailedEvent)
            .Clicked(AdFormat.MRec, OnMRecAdClickedEvent);
    }

    public AdEventTable BannerEvents { get; }

    public AdEventTable MRecEvents { get; }

    public void InitializeBannerAds()
    {
        if (owner.Mediation is not { } mediation)
        {
            return;
        }

        // Subscribed before the view is created, so a load result that follows the creation finds
        // its handler. On a repeated call the table ignores the second subscription.
        BannerEvents.Subscribe(mediation);
        mediation.CreateView(AdFormat.Banner, owner.BannerAdUnitId, AdViewPosition.BottomCenter);
        // All components are zero, alpha included, so the area behind the banner is transparent.
        mediation.SetViewBackgroundColor(AdFormat.Banner, owner.BannerAdUnitId, new Color(0f, 0f, 0f, 0f));
    }

    public void InitializeMRecAds()
    {
        if (owner.Mediation is not { } mediation)
        {
            return;
        }

        MRecEvents.Subscribe(mediation);
        mediation.CreateView(AdFormat.MRec, owner.MRecAdUnitId, AdViewPosition.TopRight);
    }

    public void showBanner()
    {
        // With ads off the call changes nothing, not even the hide flag.
        if (!owner.isAdsStatus)
        {
            return;
        }

        // Set before the network check, so the wish to see the banner is recorded even when there
        // is no network to show it.
        owner._isBannerHide = false;
        if (owner.Mediation is not { } mediation)
        {
            return;
        }

        // No successful load is on record, either because none has finished or because the last
        // one failed, so the view is created again with a fixed width before it is shown.
        if (!owner.IsBannerLoaded)
        {
            mediation.CreateView(AdFormat.Banner, owner.BannerAdUnitId, AdViewPosition.BottomCenter);
            mediation.SetViewWidth(AdFormat.Banner, owner.BannerAdUnitId, AdsManager.RecreatedBannerWidth);
        }

        mediation.ShowView(AdFormat.Banner, owner.BannerAdUnitId);
    }

    public void hideBanner()
    {
        owner._isBannerHide = true;
        owner.Mediation?.HideView(AdFormat.Banner, owner.BannerAdUnitId);
    }

    public void destroyBanner()
    {
        owner._isBannerHide = true;
        owner.Mediation?.DestroyView(AdFormat.Banner, owner.BannerAdUnitId);
    }

    /// <summary>
    /// Unlike the banner, this view is not created again here: it relies on InitializeMRecAds
    /// having made it. ReactBanner is switched on along with the ad, and also when there is no
    /// network.
    /// </summary>
    public void ShowRectBanner()
    {
        if (!owner.isAdsStatus)
        {
            return;
        }

        owner._isReactHide = false;
        owner.Mediation?.ShowView(AdFormat.MRec, owner.MRecAdUnitId);
        owner.ReactBanner?.SetActive(true);
    }

    public void HideRectBanner()
    {
        owner._isReactHide = true;
        owner.Mediation?.HideView(AdFormat.MRec, owner.MRecAdUnitId);
        owner.ReactBanner?.SetActive(false);
    }

    public void DestroyRectBanner()
    {
        owner._isReactHide = true;
        owner.Mediation?.DestroyView(AdFormat.MRec, owner.MRecAdUnitId);
    }

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        owner.IsBannerLoaded = true;
        owner.AdLogs("Banner ad loaded");
    }

    private void OnBannerAdFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        // Also undoes an earlier success, which makes the next showBanner create the view again.
        owner.IsBannerLoaded = false;
        owner.AdLogs("Banner ad failed to load with error code: " + AdsManager.ErrorName(errorInfo));
    }

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        owner.AdLogs("Banner ad clicked");
        if (owner.isSolarEngineActive)
        {
            // 5 is the number GetAdType gives for a banner, so its clicks and impressions share a
            // type.
            owner.Tracking.ReportClick(adUnitId, adInfo, 5, "[Solar Engine] Banner Click Tracked - Type 5");
        }
    }

    /// <summary>
    /// Only logged: ShowRectBanner doesn't depend on a loaded flag as showBanner does.
    /// </summary>
    private void OnMRecAdLoadedEvent(string adUnitId, AdInfo adInfo) => owner.AdLogs("MRec ad loaded");

    private void OnMRecAdFailedEvent(string adUnitId, AdErrorInfo errorInfo) =>
        owner.AdLogs("MRec ad failed to load with error code: " + AdsManager.ErrorName(errorInfo));

    private void OnMRecAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        owner.AdLogs("MRec ad clicked");
        if (owner.isSolarEngineActive)
        {
            // 10 matches what GetAdType returns for a medium rectangle.
            owner.Tracking.ReportClick(adUnitId, adInfo, 10, "[Solar Engine] MREC Click Tracked - Type 10");
        }
    }
}
