using HouseEscape.Engine.Time;

namespace HouseEscape.Game.Ads;

// The operations the game calls, each handed to the class that does the work.
public sealed partial class AdsManager
{
    public const string RewardReceived = "Reward_Received";

    public const float RecreatedBannerWidth = 320f;

    public const string UniqueUserIdKey = "SE_UniqueUserId";
    public const string AppLaunchedKey = "SE_AppLaunched";
    public const string ImpressionCountKeyPrefix = "ImpressionCount_";

    public const float InitWaitSeconds = 0.2f;
    public const float InitFailSafeSeconds = 10f;

    public const float FetchRetrySeconds = 5f;

    /// <summary>The shortest remote countdown between interstitials taken, in seconds.</summary>
    public const long MinRemoteTimerSeconds = 5;

    /// <summary>The shortest remote interstitial cool-down taken: none.</summary>
    public const long MinRemoteDelaySeconds = 0;

    /// <summary>The longest remote timer or cool-down taken: a day.</summary>
    public const long MaxRemoteSeconds = 86_400;

    // Successive load failures wait 2, 4, 8, ... seconds, up to 2^6.
    private const int MaxBackOffPower = 6;

    /// <summary>Copies of the "ad not ready" message made so far this run.</summary>
    public int NotReadyCopies => rewarded.NotReadyCopies;

    /// <summary>Start-up routines waiting out their 0.2 s.</summary>
    public int InitRoutinesRunning => startup.InitRoutinesRunning;

    /// <summary>Whether a fail-safe is waiting to retry the ad network.</summary>
    public bool IsFailSafeRunning => startup.IsFailSafeRunning;

    /// <summary>Whether the fetch retry routine is waiting to fetch again.</summary>
    public bool IsFetchRetryRunning => remote.IsFetchRetryRunning;

    /// <summary>The back-off before the next load after <paramref name="attempt"/> failures in a row.</summary>
    public static float RetryDelaySeconds(int attempt) => (float)Math.Pow(2, Math.Min(MaxBackOffPower, attempt));

    // Interstitial

    /// <summary>Shows the loaded interstitial under that placement name, when ads are on and the cool-down is over.</summary>
    public void ShowInterstitial(string adPlacements) => interstitial.ShowInterstitial(adPlacements);

    public bool HasInterstitial() => interstitial.HasInterstitial();

    public void InterstitialADSetupEventCallbacks() => interstitial.InterstitialADSetupEventCallbacks();

    public void LoadInterstitial() => interstitial.LoadInterstitial();

    // Rewarded

    /// <summary>
    /// Shows the loaded rewarded ad; <paramref name="rewardBack"/> is called once with
    /// "Reward_Received" when the reward is earned, and not at all when no ad is loaded. Pass a
    /// component's method: if that component is gone when the reward comes, it is not called.
    /// </summary>
    public void ShowRewardedVideo(string adPlacements, RewardedAd rewardBack) => rewarded.ShowRewardedVideo(adPlacements, rewardBack);

    public bool HasRewardedVideo() => rewarded.HasRewardedVideo();

    public void RewardedAdSetupEventCallbacks() => rewarded.RewardedAdSetupEventCallbacks();

    public void LoadRewardedAd() => rewarded.LoadRewardedAd();

    // App-open

    public void AppOpenADSetupEventCallbacks() => appOpen.AppOpenADSetupEventCallbacks();

    public void LoadAppOpen() => appOpen.LoadAppOpen();

    /// <summary>Shows the loaded app-open ad unless another full-screen ad is up; else starts a load.</summary>
    public void ShowAppOpen() => appOpen.ShowAppOpen();

    public void ShowAdIfReady() => appOpen.ShowAdIfReady();

    public void HideBannerAndReactAfterAppOpen() => appOpen.HideBannerAndReactAfterAppOpen();

    public void ShowBannerAndReactAfterAppOpen() => appOpen.ShowBannerAndReactAfterAppOpen();

    // Banner and medium rectangle

    public void InitializeBannerAds() => views.InitializeBannerAds();

    public void InitializeMRecAds() => views.InitializeMRecAds();

    public void showBanner() => views.showBanner();

    public void hideBanner() => views.hideBanner();

    public void destroyBanner() => views.destroyBanner();

    public void ShowRectBanner() => views.ShowRectBanner();

    public void HideRectBanner() => views.HideRectBanner();

    public void DestroyRectBanner() => views.DestroyRectBanner();

    // Tracking

    /// <summary>The attribution ad type of a format text: 1 rewarded, 2 app-open, 3 interstitial, 4 rewarded interstitial, 5 banner, 10 MREC, 0 otherwise.</summary>
    public int GetAdType(string adFormat) => tracking.GetAdType(adFormat);

    /// <summary>This install's user id, made on first need and kept.</summary>
    public string GetUniqueUserId() => tracking.GetUniqueUserId();

    /// <summary>Sends a named analytics event without parameters, once the analytics platform is ready.</summary>
    public void AnalyticsEvent(string EventString) => tracking.AnalyticsEvent(EventString);

    // Start-up

    /// <summary>Starts the analytics platform's dependency check; success starts the remote fetch.</summary>
    public void IntializeFireBase() => startup.IntializeFireBase();

    /// <summary>Starts the ad network unless it is ready or an attempt is under way.</summary>
    public void IntializeMaxAds() => startup.IntializeMaxAds();

    /// <summary>One attempt to start the ad network: 0.2 s of real time, then initialise and arm the fail-safe.</summary>
    public IEnumerator<Wait> InitilizeAds() => startup.InitilizeAds();

    /// <summary>Removes ads for good on this install: hides both views and stores the purchase at once.</summary>
    public void DisableAds() => startup.DisableAds();

    /// <summary>Opens the ad network's debugging screen.</summary>
    public void ShowMediationDebugger() => Mediation?.ShowMediationDebugger();
}
