using System.Text.Json.Serialization;
using HouseEscape.Game.Ads;

using HouseEscape.Services.Review;

namespace HouseEscape.Services.Settings;

/// <summary>
/// What changes from one deployment to the next: ad units, SDK keys, service URLs and the test
/// network's behaviour. Read from "deployment.json" beside the program, then from the same name in
/// the data folder, whose members replace the ones beside the program.
/// </summary>
public sealed class DeploymentSettings
{
    public const string FileName = "deployment.json";

    public AdUnitSettings AdUnits { get; set; } = new();

    /// <summary>The ad network's SDK key. A secret: never logged.</summary>
    public string MaxSdkKey { get; set; } = AdsManager.DefaultMediationSdkKey;

    /// <summary>The attribution service's app key. A secret: never logged.</summary>
    public string SolarEngineAppKey { get; set; } = AdsManager.DefaultAttributionAppKey;

    /// <summary>Whether the attribution SDK is called at all.</summary>
    public bool AttributionActive { get; set; } = true;

    /// <summary>Whether the ad service writes its gated log lines.</summary>
    public bool AdLogs { get; set; } = true;

    /// <summary>Where remote configuration is fetched from; empty uses the values the game ships with.</summary>
    public string RemoteConfigUrl { get; set; } = "";

    public double RemoteConfigTimeoutSeconds { get; set; } = 10;

    /// <summary>Where analytics and attribution events are posted; empty keeps them in the data folder only.</summary>
    public string AnalyticsCollectorUrl { get; set; } = "";

    /// <summary>Sent to the collector as "Authorization: Bearer" when it asks for a token. A secret: never logged.</summary>
    public string AnalyticsCollectorToken { get; set; } = "";

    /// <summary>What the analytics dependency check reports: "Available" or one of the unavailable kinds.</summary>
    public string AnalyticsDependencyStatus { get; set; } = "Available";

    /// <summary>The consent geography the ad network reports: "Unknown", "Gdpr" or "Other".</summary>
    public string ConsentGeography { get; set; } = "Unknown";

    public HouseAdSettings HouseAds { get; set; } = new();

    /// <summary>How often the desktop review sheet may show, as the store's own review limits itself.</summary>
    public InAppReviewSettings InAppReview { get; set; } = new();

    /// <summary>Which files the values came from, for the log; not part of the file.</summary>
    [JsonIgnore]
    public IReadOnlyList<string> Sources { get; internal set; } = [];
}
