using System.Globalization;
using HouseEscape.Engine;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;
using HouseEscape.Game.FrontEnd;

namespace HouseEscape.Game.Ads;

/// <summary>
/// The ad service: starts attribution, analytics, remote configuration and the ad network in
/// order, keeps the switches and timers the game reads, shows the five formats and reports
/// revenue. One per run; it lives in the boot scene and survives every scene load.
/// This class is the record and the operations callers use; the behaviour lives in the plain
/// classes it owns: each full-screen format, app-open, the two views, the tracking, the remote
/// configuration and the start-up sequence.
/// </summary>
public sealed partial class AdsManager : Component, IAppOpenAdSource
{
    public const string DefaultAttributionAppKey = "YOUR_SOLAR_ENGINE_APPKEY";
    public const string DefaultMediationSdkKey = "u8jzPde0IgxLd6GncfBAepfJBd0Kh8oOOL8dKLzdocJ2isAjIhKtJ0RlgLKOmxgJTeKdNnFRIBXuDL7DxtpYlS";
    public const string DefaultAppOpenAdUnitId = "729fae923d5a4fd1";
    public const string DefaultBannerAdUnitId = "2aabfe228f219e9c";
    public const string DefaultMRecAdUnitId = "b0eb53f16947ccf2";
    public const string DefaultInterstitialAdUnitId = "5ec84d8dbc742547";
    public const string DefaultRewardedAdUnitId = "70f58904dba41ecc";

    /// <summary>Stored 1 once the player removed ads.</summary>
    public const string RemoveAdsKey = "RemoveAds";

    public const string StoreLinkPrefix = "market://details?id=";

    // The fields below are the service's record. Those marked internal are private to the game's
    // callers and written by the classes the service owns.
    internal bool isSolarEngineActive;
    internal string solarEngineAppKey = DefaultAttributionAppKey;

    // Kept for the deployment; the network is handed its key by its own settings.
    private string MaxSdkKey = DefaultMediationSdkKey;

    public string AppOpenAdUnitId = DefaultAppOpenAdUnitId;
    public string BannerAdUnitId = DefaultBannerAdUnitId;
    public string MRecAdUnitId = DefaultMRecAdUnitId;
    public string InterstitialAdUnitId = DefaultInterstitialAdUnitId;
    public string RewardedAdUnitId = DefaultRewardedAdUnitId;

    internal int interstitialRetryAttempt;
    internal int rewardedRetryAttempt;
    internal bool IsBannerLoaded;
    internal bool isMaxCalled;

    public bool _Logs;
    public bool _isBannerHide = true;
    public bool _isReactHide = true;
    public bool isFirebaseReady;
    public bool isInitializingAds;
    public bool isMaxInitSubscribed;

    internal bool isRevenueRegistered;
    internal bool _isAdsOff = true;
    internal RewardedAd? _RewardBack;

    public SceneObject? ReactBanner;

    internal bool gameAd = true;

    public IReadOnlyDictionary<string, RemoteConfigValue>? fetchValue;

    public string AdsStatus = "AdsStatus";
    public string ResetTimerAd = "ResetTimerAd";
    public string GameSwitch = "GameSwitch";
    public string AdsDelay = "AdsDelay";
    public string TimerAdMM = "TimerAdMM";
    public string TimerAdGP = "timerAdGP";

    public bool isAdsStatus = true;
    public bool isResetTimerAd;
    public bool isGameSwitch;
    public float adsDelayTime;
    public float timerAdMM = 30f;
    public float timerAdGP = 60f;
    public bool isFetchCompleted;

    /// <summary>Builds a copy of the "ad not ready" message under the given parent and returns it.</summary>
    public Func<SceneObject, SceneObject?>? adsNotReady;

    internal AnalyticsApp? app;

    private readonly InterstitialAds interstitial;
    private readonly RewardedAds rewarded;
    private readonly AppOpenAds appOpen;
    private readonly AdViews views;
    private readonly AdTracking tracking;
    private readonly RemoteConfigFetch remote;
    private readonly AdsStartup startup;

    private FirebaseRemoteConfig? remoteConfigHandlers;
    private bool missingMediationLogged;
    private bool missingAnalyticsLogged;
    private bool missingAttributionLogged;
    private bool missingRemoteConfigLogged;

    public AdsManager()
    {
        interstitial = new InterstitialAds(this);
        rewarded = new RewardedAds(this);
        appOpen = new AppOpenAds(this);
        views = new AdViews(this);
        tracking = new AdTracking(this);
        remote = new RemoteConfigFetch(this);
        startup = new AdsStartup(this);
    }

    /// <summary>A rewarded request's callback; called with "Reward_Received" when the reward is earned.</summary>
    public delegate void RewardedAd(string paid);

    /// <summary>Handlers of the remote values' arrival.</summary>
    public delegate void FirebaseRemoteConfig(IReadOnlyDictionary<string, RemoteConfigValue> keyValues);

    /// <summary>Handlers of the remote key/value map; kept for other components (nothing raises it yet).</summary>
    public event FirebaseRemoteConfig? onFirebaseRemoteConfigSuccess
    {
        add => remoteConfigHandlers += value;
        remove => remoteConfigHandlers -= value;
    }

    /// <summary>
    /// The running world's ad service: the first one made while it lives, else the next made still
    /// alive; null when there is none. Reading it changes nothing.
    /// </summary>
    public static AdsManager? Instance => World.Current is { } world ? Of(world) : null;

    /// <summary>True once the ad network reported that it has initialised, this run of the app.</summary>
    public static bool isAdsInitializeReady => World.Current?.State.Get<AdsRunState>().isAdsInitializeReady ?? false;

    public bool IsSolarEngineActive => isSolarEngineActive;

    public string SolarEngineAppKey => solarEngineAppKey;

    public string SdkKey => MaxSdkKey;

    /// <summary>Whether an interstitial or rewarded ad is off the screen (nothing of ours is up).</summary>
    public bool IsFullScreenAdOff => _isAdsOff;

    /// <summary>False while the interstitial cool-down runs.</summary>
    public bool IsInterstitialAllowed => gameAd;

    public bool IsBannerReported => IsBannerLoaded;

    public bool IsRevenueRegistered => isRevenueRegistered;

    public int InterstitialRetryAttempt => interstitialRetryAttempt;

    public int RewardedRetryAttempt => rewardedRetryAttempt;

    // The service's only ways to the outside services and the run's shared state: the classes it
    // owns reach them through these.
    internal IAdMediation? Mediation => World.Services.Find<IAdMediation>() ?? Missing<IAdMediation>(ref missingMediationLogged, "ad network");

    internal IAnalytics? Analytics => World.Services.Find<IAnalytics>() ?? Missing<IAnalytics>(ref missingAnalyticsLogged, "analytics service");

    internal IAttribution? Attribution => World.Services.Find<IAttribution>() ?? Missing<IAttribution>(ref missingAttributionLogged, "attribution service");

    internal IRemoteConfig? RemoteConfig => World.Services.Find<IRemoteConfig>() ?? Missing<IRemoteConfig>(ref missingRemoteConfigLogged, "remote configuration");

    internal AdsRunState RunState => World.State.Get<AdsRunState>();

    internal Log ServiceLog => Log;

    internal GameTime ServiceTime => Time;

    internal InterstitialAds Interstitial => interstitial;

    internal RewardedAds Rewarded => rewarded;

    internal AppOpenAds AppOpen => appOpen;

    internal AdViews Views => views;

    internal AdTracking Tracking => tracking;

    internal RemoteConfigFetch Remote => remote;

    /// <summary><paramref name="world"/>'s ad service, as <see cref="Instance"/> finds it.</summary>
    public static AdsManager? Of(World world) => world.State.Get<Instances<AdsManager>>().First;

    /// <summary>Applies the deployment's values, as the scene would set them.</summary>
    public void UseSettings(AdsSettings settings)
    {
        isSolarEngineActive = settings.AttributionActive;
        _Logs = settings.Logs;
        solarEngineAppKey = settings.AttributionAppKey ?? DefaultAttributionAppKey;
        MaxSdkKey = settings.MediationSdkKey ?? DefaultMediationSdkKey;
        AppOpenAdUnitId = settings.AppOpenAdUnitId ?? DefaultAppOpenAdUnitId;
        BannerAdUnitId = settings.BannerAdUnitId ?? DefaultBannerAdUnitId;
        MRecAdUnitId = settings.MRecAdUnitId ?? DefaultMRecAdUnitId;
        InterstitialAdUnitId = settings.InterstitialAdUnitId ?? DefaultInterstitialAdUnitId;
        RewardedAdUnitId = settings.RewardedAdUnitId ?? DefaultRewardedAdUnitId;
    }

    /// <summary>Writes an information line when the service's logs are switched on.</summary>
    public void AdLogs(string logs)
    {
        if (_Logs)
        {
            Log.Info(logs);
        }
    }

    /// <summary>Whether the player removed ads on this install.</summary>
    public bool IsAdsRemoved() => World.Preferences.GetInt(RemoveAdsKey, 0) == 1;

    /// <summary>Opens the game's page in the store.</summary>
    public static void RateUs()
    {
        if (World.Current is { } world)
        {
            world.App.OpenUrl(StoreLinkPrefix + world.App.Identifier);
        }
    }

    // Restarts the gameplay rewarded offer's timer when a full-screen ad is about to show.
    internal void ResetTimerAds()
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

    // A failed load of a full-screen format is asked again after the back-off of its failures in a row.
    internal void RetryLoadLater(ref int retryAttempt, string failedLine, AdErrorInfo errorInfo, string loadMethod)
    {
        retryAttempt++;
        var delay = RetryDelaySeconds(retryAttempt);
        AdLogs(failedLine + ErrorName(errorInfo));
        Invoke(loadMethod, delay);
    }

    internal static string BoolText(bool value) => value ? "True" : "False";

    internal static string NumberText(float value) => value.ToString(CultureInfo.InvariantCulture);

    internal static string ErrorName(AdErrorInfo? errorInfo) => (errorInfo?.Code ?? AdErrorCode.Unspecified).ToString();

    protected override void OnCreated()
    {
        World.KeepAcrossLoads(SceneObject);

        isAdsStatus = true;
        isResetTimerAd = false;
        _isAdsOff = true;
        isFetchCompleted = false;
        isGameSwitch = false;
        isMaxInitSubscribed = false;
        RunState.isAdsInitializeReady = false;
        _isBannerHide = true;
        _isReactHide = true;
        isFirebaseReady = false;
        isInitializingAds = false;

        // A player who paid to remove ads sees none, whether or not the remote values arrive.
        if (IsAdsRemoved())
        {
            isAdsStatus = false;
        }

        ReactBanner?.SetActive(false);
        World.App.NeverSleep = true;

        // The first ad service of the run is the one the accessor names; the loading screen asks
        // the newest for its app-open ad.
        World.State.Get<Instances<AdsManager>>().Join(this);
        World.State.Get<Instances<IAppOpenAdSource>>().Join(this);
    }

    protected override void OnFirstFrame() => startup.OnFirstFrame();

    protected override void OnAppPaused(bool paused) => startup.OnAppPaused(paused);

    protected override void OnDestroyed()
    {
        World.State.Get<Instances<IAppOpenAdSource>>().Leave(this);
        World.State.Get<Instances<AdsManager>>().Leave(this);
        startup.Unsubscribe();
        interstitial.Events.Unsubscribe();
        rewarded.Events.Unsubscribe();
        appOpen.Events.Unsubscribe();
        views.BannerEvents.Unsubscribe();
        views.MRecEvents.Unsubscribe();
        tracking.Unsubscribe();
    }

    private T? Missing<T>(ref bool logged, string what)
        where T : class
    {
        if (!logged)
        {
            logged = true;
            Log.Warning("No " + what + " is registered; the ad service goes on without it.");
        }

        return null;
    }
}
