using HouseEscape.Engine.Time;

namespace HouseEscape.Game.Ads;

// Start-up: attribution, the analytics dependency check, the ad network with its fail-safe,
// the pause hook and removing ads.
public sealed partial class AdsManager
{
    public const float InitWaitSeconds = 0.2f;
    public const float InitFailSafeSeconds = 10f;

    private bool failSafeRunning;
    /// <summary>
    /// Set by the first completion event, so the format handlers are not attached a second time.
    /// </summary>
    private bool formatsSetUp;
    private int initRoutinesRunning;
    /// <summary>
    /// One flag per service, handed by ref to Missing, so an absent service is warned about once
    /// and not at each lookup.
    /// </summary>
    private bool missingMediationLogged;
    private bool missingAnalyticsLogged;
    private bool missingAttributionLogged;
    private bool missingRemoteConfigLogged;

    /// <summary>Start-up routines waiting out their 0.2 s.</summary>
    public int InitRoutinesRunning => initRoutinesRunning;

    /// <summary>Whether a fail-safe is waiting to retry the ad network.</summary>
    public bool IsFailSafeRunning => failSafeRunning;

    private IAdMediation? Mediation => World.Services.Find<IAdMediation>() ?? Missing(ref missingMediationLogged, "ad network");

    private IAnalytics? Analytics => World.Services.Find<IAnalytics>() ?? Missing<IAnalytics>(ref missingAnalyticsLogged, "analytics service");

    private IAttribution? Attribution => World.Services.Find<IAttribution>() ?? Missing<IAttribution>(ref missingAttributionLogged, "attribution service");

    private IRemoteConfig? RemoteConfig => World.Services.Find<IRemoteConfig>() ?? Missing<IRemoteConfig>(ref missingRemoteConfigLogged, "remote configuration");

    protected override void OnFirstFrame()
    {
        InitializeSolarEngine();
        IntializeFireBase();
    }

    protected override void OnAppPaused(bool paused)
    {
        AdLogs("OnApplicationPause: " + BoolText(paused));
        // Coming back to the foreground arrives as paused == false, and only then is an app-open
        // ad asked for.
        if (!paused)
        {
            ShowAppOpen();
        }
    }

    private void InitializeSolarEngine()
    {
        // The switch is tested first, so with attribution off the service is not looked up and no
        // missing-service warning is logged.
        if (!isSolarEngineActive || Attribution is not { } attribution)
        {
            return;
        }

        attribution.PreInitialize(solarEngineAppKey);
        Log.Info("Function MaxSdk.GetSdkConfiguration().ConsentFlowUserGeography Checking Region -----  " + Geography());
        // Only Gdpr takes this branch; Unknown goes to the else branch with the other values. In
        // both, TrackAppLaunch has to follow Initialize.
        if (Geography() == ConsentGeography.Gdpr)
        {
            attribution.Initialize(solarEngineAppKey, new AttributionConfig(LogEnabled: true, IsGdprArea: true));
            attribution.SetGdprArea(true);
            TrackAppLaunch();
            Log.Info("This is an EU User ---- Show Consent Form");
        }
        else
        {
            attribution.Initialize(solarEngineAppKey, new AttributionConfig(LogEnabled: true, IsGdprArea: false));
            TrackAppLaunch();
            Log.Info("This is not an EU User  ---- Hide Consent Form");
        }
    }

    /// <summary>
    /// Gives Unknown both when no ad network is registered and when reading the value throws, so
    /// start-up goes on either way.
    /// </summary>
    private ConsentGeography Geography()
    {
        try
        {
            return Mediation?.ConsentFlowUserGeography ?? ConsentGeography.Unknown;
        }
        catch (Exception e)
        {
            Log.Warning("Consent geography unknown: " + e.Message);
            return ConsentGeography.Unknown;
        }
    }

    /// <summary>Starts the analytics platform's dependency check; success starts the remote fetch.</summary>
    public void IntializeFireBase()
    {
        if (Analytics is not { } analytics)
        {
            return;
        }

        Task<DependencyStatus> check;
        try
        {
            check = analytics.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            // A throw from the call itself becomes a failed task, so it ends in OnDependencyCheck
            // just like a check that fails later.
            check = Task.FromException<DependencyStatus>(e);
        }

        // Handled on this world's main thread, whichever thread finishes the check.
        var world = World;
        // Runs for success, failure and cancellation alike. The continuation may be on any thread,
        // so it only posts; state such as isFirebaseReady is touched in Run, on the main thread.
        check.ContinueWith(
            t => world.SyncContext.Post(static s => ((PendingCheck)s!).Run(), new PendingCheck(this, t)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void OnDependencyCheck(Task<DependencyStatus> check)
    {
        // The service can be destroyed between the start of the check and the posted call.
        if (IsDestroyed)
        {
            return;
        }

        // Result throws on a failed or cancelled task, so it is read only after success; the other
        // outcomes count as UnavailableOther.
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status == DependencyStatus.Available)
        {
            isFirebaseReady = true;
            app = Analytics?.DefaultApp;
            FetchFireBase();
        }
        else
        {
            isFirebaseReady = false;
            Log.Error("Could not resolve all Firebase dependencies: " + status);
        }
    }

    /// <summary>Starts the ad network unless it is ready or an attempt is under way.</summary>
    public void IntializeMaxAds()
    {
        if (!World.State.Get<AdsRunState>().isAdsInitializeReady && !isInitializingAds)
        {
            StartRoutine(InitilizeAds());
        }
    }

    /// <summary>One attempt to start the ad network: 0.2 s of real time, then initialise and arm the fail-safe.</summary>
    public IEnumerator<Wait> InitilizeAds()
    {
        initRoutinesRunning++;
        try
        {
            yield return Wait.ForRealSeconds(InitWaitSeconds);
            var run = World.State.Get<AdsRunState>();
            if (run.isAdsInitializeReady)
            {
                yield break;
            }

            if (Mediation is not { } mediation)
            {
                yield break;
            }

            isInitializingAds = true;
            if (isSolarEngineActive && !isMaxCalled && Attribution is { } attribution)
            {
                isMaxCalled = true;
                mediation.SetUserId(attribution.DistinctId);
            }

            // One registration for the whole run: retries reuse it.
            if (!isMaxInitSubscribed)
            {
                mediation.SdkInitialized += OnMaxSdkInitialized;
                isMaxInitSubscribed = true;
            }

            mediation.Initialize();
            Time.TargetFrameRate = 60;

            // One fail-safe at a time, however many attempts overlap.
            if (!failSafeRunning)
            {
                StartRoutine(InitFailSafe());
            }
        }
        finally
        {
            initRoutinesRunning--;
        }
    }

    private IEnumerator<Wait> InitFailSafe()
    {
        failSafeRunning = true;
        try
        {
            yield return Wait.ForSeconds(InitFailSafeSeconds);
        }
        finally
        {
            failSafeRunning = false;
        }

        if (!World.State.Get<AdsRunState>().isAdsInitializeReady)
        {
            Log.Info("❌ MAX init failed, retrying...");
            isInitializingAds = false;
            IntializeMaxAds();
        }
    }

    private void OnMaxSdkInitialized()
    {
        // The completion work runs once a run, even if the network reports completion again.
        if (IsDestroyed || formatsSetUp)
        {
            return;
        }

        formatsSetUp = true;
        AdLogs("MAX SDK Initialized");
        isInitializingAds = false;
        World.State.Get<AdsRunState>().isAdsInitializeReady = true;
        RegisterRevenueCallbacks();
        if (!isAdsStatus)
        {
            // The player asks for a rewarded ad and is owed its reward whatever the ad switches
            // say (a mode unlocks, the coin offer pays): its handlers and first load still go in.
            RewardedAdSetupEventCallbacks();
            LoadRewardedAd();
            return;
        }

        AppOpenADSetupEventCallbacks();
        InterstitialADSetupEventCallbacks();
        LoadInterstitial();
        RewardedAdSetupEventCallbacks();
        LoadRewardedAd();
        InitializeBannerAds();
        InitializeMRecAds();
    }

    /// <summary>Removes ads for good on this install: hides both views and stores the purchase at once.</summary>
    public void DisableAds()
    {
        hideBanner();

        // The medium rectangle and its frame go too: the player paid for no ads.
        HideRectBanner();
        World.Preferences.SetInt(RemoveAdsKey, 1);
        // Works for the current session, where showBanner and ShowRectBanner return early on
        // false; at the next start OnCreated derives it from the stored 1.
        isAdsStatus = false;

        // Saved now, so a kill before quitting doesn't lose the purchase.
        World.Preferences.Save();
    }

    /// <summary>Opens the ad network's debugging screen.</summary>
    public void ShowMediationDebugger() => Mediation?.ShowMediationDebugger();

    /// <summary>
    /// Returns null in each case; its use is the one-time warning. The ref parameter lets one body
    /// serve a separate flag for each service.
    /// </summary>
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

    /// <summary>
    /// Lets Mediation call Missing without a type argument, which the compiler could not infer from
    /// the parameters.
    /// </summary>
    private IAdMediation? Missing(ref bool logged, string what) => Missing<IAdMediation>(ref logged, what);

    /// <summary>
    /// Called when the service is destroyed, so that the network no longer calls into it or keeps
    /// it alive. Each list must match the subscriptions of its format: a handler added there needs
    /// its removal here. Removing one that was never added has no effect, so this also works when
    /// ads were off and no format was set up.
    /// </summary>
    private void UnregisterFormatHandlers()
    {
        if (Mediation is not { } mediation)
        {
            return;
        }

        var i = mediation.Events(AdFormat.Interstitial);
        i.Loaded -= OnInterstitialLoadedEvent;
        i.LoadFailed -= OnInterstitialFailedEvent;
        i.Displayed -= InterstitialDisplayedEvent;
        i.DisplayFailed -= InterstitialFailedToDisplayEvent;
        i.Hidden -= OnInterstitialDismissedEvent;
        i.Clicked -= OnInterstitialClickedEvent;

        var r = mediation.Events(AdFormat.Rewarded);
        r.Loaded -= OnRewardedAdLoadedEvent;
        r.LoadFailed -= OnRewardedAdFailedEvent;
        r.Displayed -= OnRewardedAdDisplayedEvent;
        r.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        r.Clicked -= OnRewardedAdClickedEvent;
        r.Hidden -= OnRewardedAdDismissedEvent;
        r.ReceivedReward -= OnRewardedAdReceivedRewardEvent;

        var a = mediation.Events(AdFormat.AppOpen);
        a.Loaded -= OnAdLoadedEvent;
        a.LoadFailed -= OnAppOpenAdLoadFailedEvent;
        a.Displayed -= OnAppOpenAdDispalyedEvent;
        a.DisplayFailed -= OnAppOpenAdDisplayFailedEvent;
        a.Hidden -= OnAppOpenDismissedEvent;
        a.Clicked -= OnAppOpenClickedEvent;

        var b = mediation.Events(AdFormat.Banner);
        b.Loaded -= OnBannerAdLoadedEvent;
        b.LoadFailed -= OnBannerAdFailedEvent;
        b.Clicked -= OnBannerAdClickedEvent;

        var m = mediation.Events(AdFormat.MRec);
        m.Loaded -= OnMRecAdLoadedEvent;
        m.LoadFailed -= OnMRecAdFailedEvent;
        m.Clicked -= OnMRecAdClickedEvent;

        // Revenue handlers have their own flag because they are attached even when the formats are
        // not.
        if (isRevenueRegistered)
        {
            mediation.Events(AdFormat.AppOpen).RevenuePaid -= OnAdRevenuePaidEvent;
            mediation.Events(AdFormat.Banner).RevenuePaid -= OnAdRevenuePaidEvent;
            mediation.Events(AdFormat.MRec).RevenuePaid -= OnAdRevenuePaidEvent;
            mediation.Events(AdFormat.Interstitial).RevenuePaid -= OnAdRevenuePaidEvent;
            mediation.Events(AdFormat.Rewarded).RevenuePaid -= OnAdRevenuePaidEvent;
            isRevenueRegistered = false;
        }
    }

    /// <summary>
    /// Carries the service and its finished task as the state object of Post, which lets the posted
    /// lambda be static.
    /// </summary>
    private sealed class PendingCheck(AdsManager owner, Task<DependencyStatus> check)
    {
        public void Run() => owner.OnDependencyCheck(check);
    }
}
