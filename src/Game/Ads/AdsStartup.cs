using HouseEscape.Engine.Time;

namespace HouseEscape.Game.Ads;

/// <summary>
/// Start-up: attribution, the analytics dependency check, the ad network with its fail-safe and
/// the completion work that sets the formats up; the pause hook and removing ads.
/// </summary>
internal sealed class AdsStartup
{
    private readonly AdsManager owner;
    private bool failSafeRunning;
    private bool formatsSetUp;
    private int initRoutinesRunning;

    public AdsStartup(AdsManager owner)
    {
        this.owner = owner;
    }

    public int InitRoutinesRunning => initRoutinesRunning;

    public bool IsFailSafeRunning => failSafeRunning;

    public void OnFirstFrame()
    {
        InitializeSolarEngine();
        IntializeFireBase();
    }

    public void OnAppPaused(bool paused)
    {
        owner.AdLogs("OnApplicationPause: " + AdsManager.BoolText(paused));
        if (!paused)
        {
            owner.ShowAppOpen();
        }
    }

    public void IntializeFireBase()
    {
        if (owner.Analytics is not { } analytics)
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
            check = Task.FromException<DependencyStatus>(e);
        }

        // Handled on this world's main thread, whichever thread finishes the check.
        var world = owner.World;
        check.ContinueWith(
            t => world.SyncContext.Post(static s => ((PendingCheck)s!).Run(), new PendingCheck(this, t)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public void IntializeMaxAds()
    {
        if (!owner.RunState.isAdsInitializeReady && !owner.isInitializingAds)
        {
            owner.StartRoutine(InitilizeAds());
        }
    }

    public IEnumerator<Wait> InitilizeAds()
    {
        initRoutinesRunning++;
        try
        {
            yield return Wait.ForRealSeconds(AdsManager.InitWaitSeconds);
            if (owner.RunState.isAdsInitializeReady)
            {
                yield break;
            }

            if (owner.Mediation is not { } mediation)
            {
                yield break;
            }

            owner.isInitializingAds = true;
            if (owner.isSolarEngineActive && !owner.isMaxCalled && owner.Attribution is { } attribution)
            {
                owner.isMaxCalled = true;
                mediation.SetUserId(attribution.DistinctId);
            }

            // One registration for the whole run: retries reuse it.
            if (!owner.isMaxInitSubscribed)
            {
                mediation.SdkInitialized += OnMaxSdkInitialized;
                owner.isMaxInitSubscribed = true;
            }

            mediation.Initialize();
            owner.ServiceTime.TargetFrameRate = 60;

            // One fail-safe at a time, however many attempts overlap.
            if (!failSafeRunning)
            {
                owner.StartRoutine(InitFailSafe());
            }
        }
        finally
        {
            initRoutinesRunning--;
        }
    }

    public void DisableAds()
    {
        owner.hideBanner();

        // The medium rectangle and its frame go too: the player paid for no ads.
        owner.HideRectBanner();
        var prefs = owner.World.Preferences;
        prefs.SetInt(AdsManager.RemoveAdsKey, 1);
        owner.isAdsStatus = false;

        // Saved now, so a kill before quitting doesn't lose the purchase.
        prefs.Save();
    }

    /// <summary>Drops the completion handler from the network when the service goes.</summary>
    public void Unsubscribe()
    {
        if (owner.isMaxInitSubscribed && owner.Mediation is { } mediation)
        {
            mediation.SdkInitialized -= OnMaxSdkInitialized;
            owner.isMaxInitSubscribed = false;
        }
    }

    private void InitializeSolarEngine()
    {
        if (!owner.isSolarEngineActive || owner.Attribution is not { } attribution)
        {
            return;
        }

        var appKey = owner.solarEngineAppKey;
        attribution.PreInitialize(appKey);
        owner.ServiceLog.Info("Function MaxSdk.GetSdkConfiguration().ConsentFlowUserGeography Checking Region -----  " + Geography());
        if (Geography() == ConsentGeography.Gdpr)
        {
            attribution.Initialize(appKey, new AttributionConfig(LogEnabled: true, IsGdprArea: true));
            attribution.SetGdprArea(true);
            owner.Tracking.TrackAppLaunch();
            owner.ServiceLog.Info("This is an EU User ---- Show Consent Form");
        }
        else
        {
            attribution.Initialize(appKey, new AttributionConfig(LogEnabled: true, IsGdprArea: false));
            owner.Tracking.TrackAppLaunch();
            owner.ServiceLog.Info("This is not an EU User  ---- Hide Consent Form");
        }
    }

    private ConsentGeography Geography()
    {
        try
        {
            return owner.Mediation?.ConsentFlowUserGeography ?? ConsentGeography.Unknown;
        }
        catch (Exception e)
        {
            owner.ServiceLog.Warning("Consent geography unknown: " + e.Message);
            return ConsentGeography.Unknown;
        }
    }

    private void OnDependencyCheck(Task<DependencyStatus> check)
    {
        if (owner.IsDestroyed)
        {
            return;
        }

        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status == DependencyStatus.Available)
        {
            owner.isFirebaseReady = true;
            owner.app = owner.Analytics?.DefaultApp;
            owner.Remote.FetchFireBase();
        }
        else
        {
            owner.isFirebaseReady = false;
            owner.ServiceLog.Error("Could not resolve all Firebase dependencies: " + status);
        }
    }

    private IEnumerator<Wait> InitFailSafe()
    {
        failSafeRunning = true;
        try
        {
            yield return Wait.ForSeconds(AdsManager.InitFailSafeSeconds);
        }
        finally
        {
            failSafeRunning = false;
        }

        if (!owner.RunState.isAdsInitializeReady)
        {
            owner.ServiceLog.Info("❌ MAX init failed, retrying...");
            owner.isInitializingAds = false;
            IntializeMaxAds();
        }
    }

    private void OnMaxSdkInitialized()
    {
        // The completion work runs once a run, even if the network reports completion again.
        if (owner.IsDestroyed || formatsSetUp)
        {
            return;
        }

        formatsSetUp = true;
        owner.AdLogs("MAX SDK Initialized");
        owner.isInitializingAds = false;
        owner.RunState.isAdsInitializeReady = true;
        owner.Tracking.RegisterRevenueCallbacks();
        if (!owner.isAdsStatus)
        {
            // The player asks for a rewarded ad and is owed its reward whatever the ad switches
            // say (a mode unlocks, the coin offer pays): its handlers and first load still go in.
            owner.RewardedAdSetupEventCallbacks();
            owner.LoadRewardedAd();
            return;
        }

        owner.AppOpenADSetupEventCallbacks();
        owner.InterstitialADSetupEventCallbacks();
        owner.LoadInterstitial();
        owner.RewardedAdSetupEventCallbacks();
        owner.LoadRewardedAd();
        owner.InitializeBannerAds();
        owner.InitializeMRecAds();
    }

    private sealed class PendingCheck(AdsStartup owner, Task<DependencyStatus> check)
    {
        public void Run() => owner.OnDependencyCheck(check);
    }
}
