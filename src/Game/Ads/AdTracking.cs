/*
 * Turns what the ad network reports into analytics events and attribution records, and keeps the
 * small per-install facts these need in the preferences store. One handler serves the revenue-paid
 * event of all five formats: it sends the analytics event first, then, only while attribution is
 * active, the attribution record and the stored impression count. Clicks come in from the ad
 * handlers through ReportClick, which carry their own type number. The flags, the network and both
 * reporting services live on the owning manager, so this class holds only that owner and its event
 * table.
 */
using System.Globalization;

namespace HouseEscape.Game.Ads;

/// <summary>Paid impressions, clicks, the install's user id, impression counters and the first launch.</summary>
internal sealed class AdTracking
{
    private readonly AdsManager owner;
    private readonly AdEventTable revenueEvents;

    public AdTracking(AdsManager owner)
    {
        this.owner = owner;
        // Building the rows subscribes nothing; events arrive only after RegisterRevenueCallbacks
        // has run.
        revenueEvents = new AdEventTable()
            .RevenuePaid(AdFormat.AppOpen, OnAdRevenuePaidEvent)
            .RevenuePaid(AdFormat.Banner, OnAdRevenuePaidEvent)
            .RevenuePaid(AdFormat.MRec, OnAdRevenuePaidEvent)
            .RevenuePaid(AdFormat.Interstitial, OnAdRevenuePaidEvent)
            .RevenuePaid(AdFormat.Rewarded, OnAdRevenuePaidEvent);
    }

    public void RegisterRevenueCallbacks()
    {
        // The flag lives on the owner, and a repeated call stops here before it logs again.
        if (owner.isRevenueRegistered)
        {
            return;
        }

        if (owner.Mediation is { } mediation)
        {
            revenueEvents.Subscribe(mediation);
        }

        owner.isRevenueRegistered = true;
        owner.ServiceLog.Info("✅ Revenue callbacks registered ONCE");
    }

    public void Unsubscribe()
    {
        if (owner.isRevenueRegistered)
        {
            revenueEvents.Unsubscribe();
            // Clearing the flag lets a later RegisterRevenueCallbacks subscribe again.
            owner.isRevenueRegistered = false;
        }
    }

    /// <summary>
    /// Maps the network's format text to the attribution type number by looking for words in it,
    /// ignoring case. A null or unknown text gives 0. The numbers for banner, medium rectangle,
    /// interstitial and rewarded must stay equal to those the click handlers pass to ReportClick,
    /// or clicks and impressions of one format would be reported under different types.
    /// </summary>
    public int GetAdType(string adFormat)
    {
        adFormat ??= "";
        var lower = adFormat.ToLowerInvariant();
        owner.ServiceLog.Info("[AdFormat Raw]: " + adFormat);
        // Tested before the single words, since such a text holds both: "Rewarded Interstitial"
        // gives 4 here, but would give 1 if the next test came first.
        if (lower.Contains("rewarded", StringComparison.Ordinal) && lower.Contains("interstitial", StringComparison.Ordinal))
        {
            return 4;
        }

        if (lower.Contains("rewarded", StringComparison.Ordinal))
        {
            return 1;
        }

        if (lower.Contains("interstitial", StringComparison.Ordinal))
        {
            return 3;
        }

        if (lower.Contains("appopen", StringComparison.Ordinal) || lower.Contains("app open", StringComparison.Ordinal))
        {
            return 2;
        }

        if (lower.Contains("mrec", StringComparison.Ordinal) || lower.Contains("medium rectangle", StringComparison.Ordinal))
        {
            return 10;
        }

        return lower.Contains("banner", StringComparison.Ordinal) ? 5 : 0;
    }

    /// <summary>
    /// Returns the install's id, making and storing it on the first call; later calls read the same
    /// one back for as long as the key stays in the store.
    /// </summary>
    public string GetUniqueUserId()
    {
        var prefs = owner.World.Preferences;
        if (!prefs.HasKey(AdsManager.UniqueUserIdKey))
        {
            var id = owner.World.App.NewId().ToString("D");
            prefs.SetString(AdsManager.UniqueUserIdKey, id);
            owner.ServiceLog.Info("[Solar Engine] New User ID Created: " + id);
        }

        return prefs.GetString(AdsManager.UniqueUserIdKey, "");
    }

    // Only marks the launch in the store: the attribution SDK counts installs on its own.
    public void TrackAppLaunch()
    {
        // A failing store is logged rather than thrown, so the launch goes on without the mark.
        try
        {
            var prefs = owner.World.Preferences;
            // Only the presence of the key counts; the stored 1 is not read here.
            if (prefs.HasKey(AdsManager.AppLaunchedKey))
            {
                owner.ServiceLog.Info("[Solar Engine] App Launch Tracked (Returning User)");
            }
            else
            {
                prefs.SetInt(AdsManager.AppLaunchedKey, 1);
                owner.ServiceLog.Info("[Solar Engine] First App Launch Detected - Install Tracked");
            }
        }
        catch (Exception e)
        {
            owner.ServiceLog.Error("[Solar Engine] Error tracking app launch: " + e.Message);
        }
    }

    /// <summary>
    /// Doesn't look at isSolarEngineActive itself: the click handlers test it before calling. A
    /// missing ad info is reported with an empty network name, and the line is logged even when
    /// there is no attribution service.
    /// </summary>
    public void ReportClick(string adUnitId, AdInfo adInfo, int adType, string line)
    {
        owner.Attribution?.TrackAdClick(new AdClickAttributes(adInfo?.NetworkName ?? "", adType, adUnitId, "MAX"));
        owner.ServiceLog.Info(line);
    }

    public void AnalyticsEvent(string EventString)
    {
        // An event that comes before analytics is ready is dropped, not queued for later.
        if (!owner.isFirebaseReady)
        {
            return;
        }

        owner.AdLogs(EventString);
        owner.Analytics?.LogEvent(EventString);
    }

    private void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        var revenue = adInfo.Revenue;
        // Read ahead of the attribution check because the analytics event carries it too, so the
        // first paid impression can create the id even with attribution off.
        var userId = GetUniqueUserId();

        AnalyticsParameter[] parameters =
        [
            AnalyticsParameter.Of("ad_platform", "AppLovin"),
            AnalyticsParameter.Of("ad_source", adInfo.NetworkName),
            AnalyticsParameter.Of("ad_unit_name", adInfo.AdUnitIdentifier),
            AnalyticsParameter.Of("ad_format", adInfo.AdFormat),
            AnalyticsParameter.Of("value", revenue),
            AnalyticsParameter.Of("currency", "USD"),
            AnalyticsParameter.Of("user_id", userId),
        ];
        owner.Analytics?.LogEvent("ad_impression", parameters);

        // From here on is attribution only; while it is inactive the impression is not counted in
        // the store either.
        if (!owner.isSolarEngineActive)
        {
            return;
        }

        // Revenue is for one impression and eCPM is for a thousand: 0.0025 USD becomes 2.5, logged
        // as "$2.50" beside a revenue of "$0.0025".
        var ecpm = revenue * 1000d;
        var adType = GetAdType(adInfo.AdFormat);
        var attributes = new AdImpressionAttributes(
            adInfo.NetworkName,
            "MAX",
            owner.World.App.Identifier,
            adUnitId,
            adType,
            ecpm,
            "USD",
            true);

        owner.ServiceLog.Info(string.Concat(
            "[Solar Engine Impression] Format: ",
            adInfo.AdFormat,
            " | ",
            string.Format(CultureInfo.InvariantCulture, "Type: {0} | ", adType),
            string.Format(CultureInfo.InvariantCulture, "eCPM: ${0:F2} | ", ecpm),
            string.Format(CultureInfo.InvariantCulture, "Revenue: ${0:F4} | ", revenue),
            "Network: ",
            adInfo.NetworkName,
            " | User: ",
            userId));

        owner.Attribution?.TrackAdImpression(attributes);
        TrackImpressionCount(adInfo.AdFormat, userId);
    }

    private void TrackImpressionCount(string adFormat, string userId)
    {
        var prefs = owner.World.Preferences;
        // One counter per format text exactly as the network gives it, not per type number. A
        // missing counter reads as 0, so the first impression stores 1.
        var key = AdsManager.ImpressionCountKeyPrefix + adFormat;
        var count = prefs.GetInt(key, 0) + 1;
        prefs.SetInt(key, count);
        owner.ServiceLog.Info(string.Format(CultureInfo.InvariantCulture, "[Solar Engine] User {0} - Impression Count ({1}): {2}", userId, adFormat, count));
    }
}
