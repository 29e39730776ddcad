/*
 * Builds the desktop's service objects in one private constructor, then publishes them through the
 * world's service registry. The Register overloads that load settings or take them from a startup
 * object all end in the one taking DeploymentSettings, which constructs, registers, hooks shutdown
 * and logs a summary. The two event writers share a single optional collector, so analytics and
 * attribution lines leave through the same sender under the same install id. Dispose takes these
 * pieces down in an order that lets the last queued lines through.
 */
using HouseEscape.Engine;
using HouseEscape.Game.Ads;
using HouseEscape.Game.Profile;
using HouseEscape.Services.Analytics;
using HouseEscape.Services.HouseAds;
using HouseEscape.Services.RemoteConfig;
using HouseEscape.Services.Review;
using HouseEscape.Services.Settings;
using HouseEscape.Services.Store;

namespace HouseEscape.Services;

/// <summary>
/// The desktop's outside services for one world, made from the deployment settings and registered
/// in the world before the first scene is built. Disposing flushes the event files and stops the
/// network work; it happens when the world shuts down (the app quits).
/// </summary>
public sealed class DesktopServices : IDisposable
{
    /// <summary>How often queued analytics lines reach the disk: a kill loses at most this much.</summary>
    public static readonly TimeSpan FlushPeriod = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Null when no collector address is set; the event files are then still written, but nothing
    /// is posted. Both writers use it, yet only this class disposes it.
    /// </summary>
    private readonly EventCollector? collector;
    private bool disposed;

    /// <summary>
    /// Call it on the main thread: each JsonLinesWriter remembers the constructing thread and
    /// writes its warnings straight to the log only from there.
    /// </summary>
    private DesktopServices(World world, DeploymentSettings settings)
    {
        Settings = settings;
        string? installId = null;
        if (settings.AnalyticsCollectorUrl.Length > 0)
        {
            // Read once here and handed to both the collector and FileAttribution. If the id file
            // cannot be stored, a second call would make a different id, and the two would
            // disagree for this run. Without a collector it stays null, and FileAttribution loads
            // the id when DistinctId is first asked for.
            installId = FileAttribution.LoadOrCreateId(world);
            collector = new EventCollector(world, settings.AnalyticsCollectorUrl, token: settings.AnalyticsCollectorToken, installId: installId);
        }

        var folder = world.DataFolder;
        // Constructing a writer with both a file and a collector at once starts sending what an
        // earlier run left unsent, so the collector must exist before this line. With no data
        // folder the path is null and no file is kept.
        AnalyticsFile = new JsonLinesWriter(world, folder is null ? null : Path.Combine(folder, FileAnalytics.FileName), FlushPeriod, collector);
        AttributionFile = new JsonLinesWriter(world, folder is null ? null : Path.Combine(folder, FileAttribution.FileName), FlushPeriod, collector);
        Analytics = new FileAnalytics(world, AnalyticsFile, settings.AnalyticsDependencyStatus);
        Attribution = new FileAttribution(world, AttributionFile, installId);
        RemoteConfig = new HttpRemoteConfig(world, settings.RemoteConfigUrl, TimeSpan.FromSeconds(settings.RemoteConfigTimeoutSeconds));
        // TryParse also accepts numbers, so "99" would parse to a value with no name; IsDefined
        // turns that away. Case does not matter: "gdpr" gives Gdpr.
        if (!Enum.TryParse<ConsentGeography>(settings.ConsentGeography, ignoreCase: true, out var geography) || !Enum.IsDefined(geography))
        {
            world.Log.Warning($"Deployment settings: consentGeography \"{settings.ConsentGeography}\" is not Unknown, Gdpr or Other; using Unknown.");
            geography = ConsentGeography.Unknown;
        }

        AdNetwork = new HouseAdNetwork(world, settings.HouseAds, geography);
    }

    public DeploymentSettings Settings { get; }

    public HouseAdNetwork AdNetwork { get; }

    public HttpRemoteConfig RemoteConfig { get; }

    public FileAnalytics Analytics { get; }

    public FileAttribution Attribution { get; }

    public JsonLinesWriter AnalyticsFile { get; }

    public JsonLinesWriter AttributionFile { get; }

    /// <summary>Reads the settings beside the program and in the data folder, makes the services and registers them.</summary>
    public static DesktopServices Register(World world, string? programFolder, IServiceWrapper? wrapper = null)
        => Register(world, DeploymentSettingsLoader.Load(programFolder, world.DataFolder, world.Log), wrapper);

    /// <summary>Makes and registers the services from the settings <paramref name="startup"/> read aside.</summary>
    public static DesktopServices Register(World world, ServiceStartup startup, IServiceWrapper? wrapper = null)
        => Register(world, startup.TakeSettings(world), wrapper);

    /// <param name="wrapper">Registered around the services whose answers it keeps, when given.</param>
    public static DesktopServices Register(World world, DeploymentSettings settings, IServiceWrapper? wrapper = null)
    {
        var services = new DesktopServices(world, settings);
        var units = settings.AdUnits;
        world.Services.Register(new AdsSettings
        {
            AttributionActive = settings.AttributionActive,
            Logs = settings.AdLogs,
            AttributionAppKey = settings.SolarEngineAppKey,
            MediationSdkKey = settings.MaxSdkKey,
            AppOpenAdUnitId = units.AppOpen,
            BannerAdUnitId = units.Banner,
            MRecAdUnitId = units.MRec,
            InterstitialAdUnitId = units.Interstitial,
            RewardedAdUnitId = units.Rewarded,
        });
        world.Services.Register<IAdMediation>(services.AdNetwork);
        // Only remote configuration and analytics pass through the wrapper. The properties of this
        // class still return the bare services, so calls made through them bypass it.
        world.Services.Register(wrapper is null ? services.RemoteConfig : wrapper.Wrap(services.RemoteConfig));
        world.Services.Register(wrapper is null ? services.Analytics : wrapper.Wrap(services.Analytics));
        world.Services.Register<IAttribution>(services.Attribution);
        world.Services.Register<IInAppReviewService>(new ReviewSheetService(world, settings.InAppReview));
        world.Services.Register<IStorePurchases>(new PurchaseSheetStore(world));
        world.Services.Register(services);
        // Shutdown is what triggers the final flush; without this hook, lines queued since the
        // last timer tick would be lost on quitting.
        world.ShuttingDown += services.Dispose;
        // P0 prints the fill rate as a whole percentage, so 0.5 shows as 50 %. "memory" stands for
        // a null path, where flushed lines go to the collector if there is one and are otherwise
        // dropped.
        world.Log.Info($"Outside services: house ads (fill {settings.HouseAds.FillRate.ToString("P0", System.Globalization.CultureInfo.InvariantCulture)}), remote configuration from {services.RemoteConfig.Source}, analytics in {services.AnalyticsFile.FilePath ?? "memory"}{(settings.AnalyticsCollectorUrl.Length > 0 ? $" and {LoggedAddress.Of(settings.AnalyticsCollectorUrl)}" : "")}.");
        return services;
    }

    public void Dispose()
    {
        // A second call does nothing, so an owner may dispose this directly even though the
        // world's shutdown calls it too.
        if (disposed)
        {
            return;
        }

        disposed = true;
        AdNetwork.Dispose();
        RemoteConfig.Dispose();
        // Both writers go before the collector, because disposing one flushes its remaining lines
        // and may hand them to the collector, which must still be usable then.
        AnalyticsFile.Dispose();
        AttributionFile.Dispose();
        collector?.Dispose();
    }
}
