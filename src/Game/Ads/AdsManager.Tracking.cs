/*
 * Reports ad revenue and clicks to the analytics and attribution services and keeps small
 * per-install records in the preferences store. RegisterRevenueCallbacks, called when the ad
 * network finishes initialising, hooks one handler to five ad formats. For each paid impression
 * that handler sends an analytics event and, when isSolarEngineActive is set, also an attribution
 * record and a raised counter. The user id, launch mark and counters live under fixed preference
 * keys, so they carry over between runs.
 */
using System.Globalization;

namespace HouseEscape.Game.Ads;

// Paid impressions, clicks, the install's user id, impression counters and the first launch.
public sealed partial class AdsManager
{
    /// <summary>
    /// These three are names in stored data. Changing one makes existing installs look new: another
    /// user id, another first launch, or counters that begin again from 1.
    /// </summary>
    public const string UniqueUserIdKey = "SE_UniqueUserId";
    public const string AppLaunchedKey = "SE_AppLaunched";
    public const string ImpressionCountKeyPrefix = "ImpressionCount_";

    private void RegisterRevenueCallbacks()
    {
        // A second subscription would deliver each payment twice and double the reported revenue.
        // UnregisterFormatHandlers removes the handlers and clears this flag.
        if (isRevenueRegistered)
        {
            return;
        }

        if (Mediation is { } mediation)
        {
            mediation.Events(AdFormat.AppOpen).RevenuePaid += OnAdRevenuePaidEvent;
            mediation.Events(AdFormat.Banner).RevenuePaid += OnAdRevenuePaidEvent;
            mediation.Events(AdFormat.MRec).RevenuePaid += OnAdRevenuePaidEvent;
            mediation.Events(AdFormat.Interstitial).RevenuePaid += OnAdRevenuePaidEvent;
            mediation.Events(AdFormat.Rewarded).RevenuePaid += OnAdRevenuePaidEvent;
        }

        isRevenueRegistered = true;
        Log.Info("✅ Revenue callbacks registered ONCE");
    }

    /// <summary>
    /// Shared by all five formats, so the format is known only from adInfo.
    /// </summary>
    private void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        var revenue = adInfo.Revenue;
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
        Analytics?.LogEvent("ad_impression", parameters);

        // Without the attribution service switched on, the impression ends here: it has gone to
        // analytics, but the stored counter is not raised.
        if (!isSolarEngineActive)
        {
            return;
        }

        // Revenue is for one impression and eCPM is for a thousand: 0.0025 becomes 2.5, logged
        // below as $2.50 beside a revenue of $0.0025.
        var ecpm = revenue * 1000d;
        var adType = GetAdType(adInfo.AdFormat);
        var attributes = new AdImpressionAttributes(
            adInfo.NetworkName,
            "MAX",
            World.App.Identifier,
            adUnitId,
            adType,
            ecpm,
            "USD",
            true);

        // Numbers are formatted with the invariant culture, so the decimal point does not change
        // with the device's language.
        Log.Info(string.Concat(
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

        Attribution?.TrackAdImpression(attributes);
        TrackImpressionCount(adInfo.AdFormat, userId);
    }

    /// <summary>The attribution ad type of a format text: 1 rewarded, 2 app-open, 3 interstitial, 4 rewarded interstitial, 5 banner, 10 MREC, 0 otherwise.</summary>
    public int GetAdType(string adFormat)
    {
        // A null format is treated as empty text, matches nothing below and gives 0.
        adFormat ??= "";
        var lower = adFormat.ToLowerInvariant();
        Log.Info("[AdFormat Raw]: " + adFormat);
        // Must come before the two single-word tests. "Rewarded Interstitial" contains both words
        // and would otherwise be returned as 1.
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
    /// The counter key uses the format text as received, so spellings that differ only in case
    /// count separately. A format not seen before reads as 0 and is stored as 1.
    /// </summary>
    private void TrackImpressionCount(string adFormat, string userId)
    {
        var key = ImpressionCountKeyPrefix + adFormat;
        var count = World.Preferences.GetInt(key, 0) + 1;
        World.Preferences.SetInt(key, count);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Solar Engine] User {0} - Impression Count ({1}): {2}", userId, adFormat, count));
    }

    /// <summary>This install's user id, made on first need and kept.</summary>
    public string GetUniqueUserId()
    {
        var prefs = World.Preferences;
        // The id is created only when the key is absent, then read back from the store, so first
        // and later calls return it by the same route.
        if (!prefs.HasKey(UniqueUserIdKey))
        {
            var id = Guid.NewGuid().ToString("D");
            prefs.SetString(UniqueUserIdKey, id);
            Log.Info("[Solar Engine] New User ID Created: " + id);
        }

        return prefs.GetString(UniqueUserIdKey, "");
    }

    // Only marks the launch in the store: the attribution SDK counts installs on its own.
    private void TrackAppLaunch()
    {
        // InitializeSolarEngine calls this during the first frame, before IntializeFireBase. An
        // exception let through here would keep the analytics check, and the remote fetch after
        // it, from starting.
        try
        {
            var prefs = World.Preferences;
            if (prefs.HasKey(AppLaunchedKey))
            {
                Log.Info("[Solar Engine] App Launch Tracked (Returning User)");
            }
            else
            {
                prefs.SetInt(AppLaunchedKey, 1);
                Log.Info("[Solar Engine] First App Launch Detected - Install Tracked");
            }
        }
        catch (Exception e)
        {
            Log.Error("[Solar Engine] Error tracking app launch: " + e.Message);
        }
    }

    /// <summary>
    /// The ad type comes from the caller, not from adInfo, which may be null; the network name is
    /// then sent as empty text. The line is logged even when no attribution service is registered.
    /// </summary>
    private void ReportClick(string adUnitId, AdInfo adInfo, int adType, string line)
    {
        Attribution?.TrackAdClick(new AdClickAttributes(adInfo?.NetworkName ?? "", adType, adUnitId, "MAX"));
        Log.Info(line);
    }

    /// <summary>Sends a named analytics event without parameters, once the analytics platform is ready.</summary>
    public void AnalyticsEvent(string EventString)
    {
        // OnDependencyCheck sets this flag once the dependencies are available. Events sent
        // earlier are dropped, not queued.
        if (!isFirebaseReady)
        {
            return;
        }

        AdLogs(EventString);
        Analytics?.LogEvent(EventString);
    }
}
