/*
 * Checks how the ad service starts: what creation resets, the chain from attribution through
 * dependency check and remote fetch to ad network initialisation, and the retries when a step
 * fails or stays silent. A test first scripts the fake services, then calls Build, which only
 * creates the service, or Start, which also runs frames until the network is ready or the frame
 * limit is reached. Scripting has to come first because the first frame already reads it. After
 * that, time moves only when the test runs the host, so waits can be counted exactly.
 */
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Ads;
using HouseEscape.TestDoubles;

namespace HouseEscape.Game.Tests.Ads;

public sealed class AdsStartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no world, log or scripted
    /// service carries over from one to the next.
    /// </summary>
    private readonly AdsFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The callback sets each switch to the opposite of what is asserted later, before creation
    /// runs. A switch that creation failed to overwrite would therefore show up, while the timers,
    /// names and _Logs must come through with the odd values given here.
    /// </summary>
    [Fact]
    public void CreationOverwritesTheSwitchesButKeepsTheSceneTimersKeyNamesAndLogSwitch()
    {
        var ads = fx.Build(a =>
        {
            a.isAdsStatus = false;
            a.isResetTimerAd = true;
            a.isGameSwitch = true;
            a.isFirebaseReady = true;
            a.isInitializingAds = true;
            a.isMaxInitSubscribed = true;
            a.isFetchCompleted = true;
            a._isBannerHide = false;
            a._isReactHide = false;
            a._Logs = false;
            a.adsDelayTime = 7f;
            a.timerAdMM = 11f;
            a.timerAdGP = 13f;
            a.AdsDelay = "Delay2";
            a.InterstitialAdUnitId = "inter-unit";
            a.ReactBanner!.SetActive(true);
        });

        Assert.True(ads.isAdsStatus);
        // The six switches are joined with "or", so a single one left true fails the assertion.
        Assert.False(ads.isResetTimerAd || ads.isGameSwitch || ads.isFirebaseReady || ads.isInitializingAds || ads.isMaxInitSubscribed || ads.isFetchCompleted);
        Assert.True(ads._isBannerHide && ads._isReactHide);
        Assert.False(ads._Logs);
        Assert.Equal((7f, 11f, 13f), (ads.adsDelayTime, ads.timerAdMM, ads.timerAdGP));
        Assert.Equal(("Delay2", "inter-unit"), (ads.AdsDelay, ads.InterstitialAdUnitId));
        Assert.False(ads.ReactBanner!.ActiveSelf);
        Assert.True(fx.World.App.NeverSleep);
        // The service was built in the additive scene "boot" but must end up in the persistent
        // one, which is what lets it outlive scene loads.
        Assert.Same(ads.SceneObject.Scene, fx.World.Scenes.Persistent);
    }

    /// <summary>
    /// Instance takes no world argument, so the test enters fx.World before reading it. The null
    /// check has to come before Build, as the service is found from then on.
    /// </summary>
    [Fact]
    public void InstanceIsNoneUntilOneExistsThenFindsAndCachesIt()
    {
        using var scope = fx.World.Enter();
        Assert.Null(AdsManager.Instance);
        var ads = fx.Build();
        Assert.Same(ads, AdsManager.Instance);
        Assert.Same(ads, AdsManager.Of(fx.World));
        Assert.Same(ads, fx.World.State.Get<Instances<Game.FrontEnd.IAppOpenAdSource>>().Newest);
    }

    [Fact]
    public void AtFullFillStartUpRunsInOrderAndLoadsAllFiveFormats()
    {
        // The three comparisons share their middle entries, so together they fix one order for all
        // four calls: attribution, analytics, remote fetch, mediation.
        fx.Start();
        var t = fx.Services.Timeline;
        Assert.True(t.IndexOf("attribution.Initialize") < t.IndexOf("analytics.CheckDependencies"));
        Assert.True(t.IndexOf("analytics.CheckDependencies") < t.IndexOf("remote.Fetch"));
        Assert.True(t.IndexOf("remote.Fetch") < t.IndexOf("mediation.Initialize"));

        string[] inOrder =
        [
            "This is not an EU User  ---- Hide Consent Form",
            "Fetch completed successfully!",
            "MAX SDK Initialized",
            "✅ Revenue callbacks registered ONCE",
            "OnAppOpenAdLoadedEvent event received",
            "Interstitial loaded",
            "Rewarded ad loaded",
            "Banner ad loaded",
            "MRec ad loaded",
        ];
        // The Lines property copies the log on each read, so one copy is kept and all positions
        // refer to the same list.
        var lines = fx.Lines;
        var positions = inOrder.Select(l => lines.IndexOf(l)).ToArray();
        // IndexOf gives -1 for a missing line. This is checked before the order, because a -1 in
        // first place would still count as ascending.
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.Order(), positions);
        Assert.Equal(60, fx.World.Time.TargetFrameRate);
        Assert.Equal("distinct-0001", fx.Mediation.UserId);
    }

    /// <summary>
    /// Only Gdpr takes the consent path; Unknown is handled like Other. One frame after Build is
    /// enough for the geography to be read and passed to attribution, so it is set before Build.
    /// </summary>
    [Theory]
    [InlineData(ConsentGeography.Gdpr, true, "This is an EU User ---- Show Consent Form")]
    [InlineData(ConsentGeography.Unknown, false, "This is not an EU User  ---- Hide Consent Form")]
    [InlineData(ConsentGeography.Other, false, "This is not an EU User  ---- Hide Consent Form")]
    public void ConsentGeographyChoosesTheGdprPath(ConsentGeography geography, bool gdpr, string line)
    {
        fx.Mediation.ConsentFlowUserGeography = geography;
        fx.Build();
        fx.Host.RunFrame();

        var attribution = fx.Services.Attribution;
        Assert.Equal(gdpr, Assert.Single(attribution.Configs).IsGdprArea);
        Assert.Equal(gdpr, attribution.Calls.Contains("SetGdprArea True"));
        Assert.Contains("Function MaxSdk.GetSdkConfiguration().ConsentFlowUserGeography Checking Region -----  " + geography, fx.Lines);
        Assert.Contains(line, fx.Lines);
    }

    [Fact]
    public void FirstLaunchIsTrackedOnceThenReturning()
    {
        fx.Build();
        fx.Host.RunFrame();
        Assert.Contains("[Solar Engine] First App Launch Detected - Install Tracked", fx.Lines);
        // The stored 1 is what separates the two launches: the service built next shares these
        // preferences, finds the key and logs a returning user.
        Assert.Equal(1, fx.World.Preferences.GetInt(AdsManager.AppLaunchedKey));

        // A later run on the same install.
        fx.World.Scenes.BuildAdditive("again", s => Game.Scenes.BootScene.BuildAdsManager(s));
        fx.Host.RunFrame();
        Assert.Contains("[Solar Engine] App Launch Tracked (Returning User)", fx.Lines);
    }

    /// <summary>
    /// Settings are replaced in the callback, before creation, so start-up never sees attribution
    /// switched on. The last assertion shows that the ad network does not depend on attribution to
    /// become ready, though its user id then stays null.
    /// </summary>
    [Fact]
    public void AttributionOffSkipsStartUpLaunchAndUserIdHandOver()
    {
        fx.Start(a => a.UseSettings(new AdsSettings { AttributionActive = false }));
        Assert.Empty(fx.Services.Attribution.Calls);
        Assert.DoesNotContain(fx.Lines, l => l.StartsWith("[Solar Engine]", StringComparison.Ordinal));
        Assert.Null(fx.Mediation.UserId);
        Assert.True(fx.World.State.Get<AdsRunState>().isAdsInitializeReady);
    }

    [Fact]
    public void UnavailableDependenciesLogTheStatusAndFetchNothing()
    {
        fx.Services.Analytics.Status = DependencyStatus.UnavailableMissing;
        fx.Build();
        fx.Host.RunSeconds(1f);
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", fx.Errors);
        Assert.False(fx.Ads.isFirebaseReady);
        // The dependency check gates all that follows: with no good answer there is no fetch, and
        // without a fetch outcome the ad network is not asked to initialise.
        Assert.Equal(0, fx.Remote.FetchCount);
        Assert.Equal(0, fx.Mediation.InitializeCalls);

        // The connectivity check asks again later; a good answer then starts everything.
        fx.Services.Analytics.Status = DependencyStatus.Available;
        fx.Ads.IntializeFireBase();
        fx.Host.RunSeconds(1f);
        Assert.True(fx.Ads.isFirebaseReady);
        Assert.True(fx.World.State.Get<AdsRunState>().isAdsInitializeReady);
    }

    [Fact]
    public void ADependencyCheckFinishingOnAnotherThreadIsHandledOnTheMainThread()
    {
        fx.Services.Analytics.CompleteOnThreadPool = true;
        fx.Build();

        // The check ends on a pool thread in real time, so the frames wait for it.
        for (var i = 0; i < 5000 && fx.Remote.FetchCount == 0; i++)
        {
            // Each pass gives the pool thread at least 1 ms and then a frame in which its result
            // can be picked up. The limit of 5000 passes ends the loop if the fetch never starts,
            // and the next assertion then fails.
            fx.Host.RunFrame();
            Thread.Sleep(1);
        }

        Assert.True(fx.Ads.isFirebaseReady);
        // The list must hold just this test's thread id, which proves both that the fetch began on
        // the thread running the frames and that it began once.
        Assert.Equal([Environment.CurrentManagedThreadId], fx.Remote.FetchThreads);
        Assert.True(fx.Host.RunUntil(() => fx.World.State.Get<AdsRunState>().isAdsInitializeReady, 120));
    }

    [Fact]
    public void TwoCallsWithinTheWaitStartTwoAttemptsWithOneRegistrationAndOneFailSafe()
    {
        // With Initializes off, the fake counts the calls but reports nothing until
        // ReportInitialized, so the service stays between asking and ready.
        fx.Mediation.Initializes = false;
        var ads = fx.Build();

        // Before the first frame, so start-up itself has not asked yet.
        ads.IntializeMaxAds();
        ads.IntializeMaxAds();
        // Both calls get through because an attempt marks itself as under way only after its short
        // wait; until then a further call starts another routine.
        Assert.Equal(2, ads.InitRoutinesRunning);
        fx.Host.RunSeconds(0.3f);

        // The fetch outcome asked too, inside the same window.
        Assert.InRange(fx.Mediation.InitializeCalls, 2, 3);
        // However many attempts ran, the completion handler is registered once. A second
        // registration would set up the formats twice when the network answers.
        Assert.Equal(1, fx.Mediation.SdkInitializedHandlerCount);
        Assert.True(ads.isInitializingAds && ads.IsFailSafeRunning);

        // While an attempt is under way, asking does nothing.
        var calls = fx.Mediation.InitializeCalls;
        ads.IntializeMaxAds();
        fx.Host.RunSeconds(0.5f);
        Assert.Equal(calls, fx.Mediation.InitializeCalls);

        fx.Mediation.ReportInitialized();
        // Two or three Initialize calls were made, yet one report gives one completion and one
        // interstitial load.
        Assert.Equal(1, fx.Lines.Count(l => l == "MAX SDK Initialized"));
        Assert.Equal(1, fx.Mediation.LoadCount(AdFormat.Interstitial));

        // Once ready, asking does nothing.
        ads.IntializeMaxAds();
        Assert.Equal(0, ads.InitRoutinesRunning);
    }

    /// <summary>
    /// Runs 1800 steps of one second and samples the service after each, so a handler added by a
    /// retry is caught in the second it appears, not just at the end.
    /// </summary>
    [Fact]
    public void ASilentNetworkAtNoFillForHalfAnHourKeepsOneHandlerOneFetchRetryAndRetriesEveryTenSeconds()
    {
        fx.Mediation.Initializes = false;
        fx.Mediation.Fill = false;
        fx.Remote.Outcome = FetchOutcome.Faulted;
        var ads = fx.Build();

        var maxRetries = 0;
        var maxInits = 0;
        for (var second = 0; second < 30 * 60; second++)
        {
            fx.Host.RunSeconds(1f);
            maxRetries = Math.Max(maxRetries, ads.IsFetchRetryRunning ? 1 : 0);
            maxInits = Math.Max(maxInits, ads.InitRoutinesRunning);
            Assert.Equal(1, fx.Mediation.SdkInitializedHandlerCount);
        }

        // One fail-safe chain: a retry every 10 s of play plus 0.2 s of real time. A failed fetch
        // landing inside a 0.2 s wait adds an attempt now and then, never a second chain.
        var retries = fx.Lines.Count(l => l == "❌ MAX init failed, retrying...");
        // 1800 / 10.2 is about 176.5, so 175 to 177 retries pass. The lower bound leaves room for
        // start-up and the upper one for rounding; two chains would give about twice as many.
        Assert.InRange(retries, (1800 / 10.2) - 2, (1800 / 10.2) + 1);
        // The first attempt has no retry line, hence at least retries + 1. With 176 retries the
        // calls may number 177 to 193, which leaves room for attempts added by failed fetches.
        Assert.InRange(fx.Mediation.InitializeCalls, retries + 1, retries * 1.1);

        // One fetch, then one every 5 s.
        Assert.InRange(fx.Remote.FetchCount, 1 + (1800 / 5) - 2, 1 + (1800 / 5) + 1);
        // The flag is sampled as 1 or 0, so this says that a fetch retry was seen running at least
        // once; the fetch count above is what limits the number of chains.
        Assert.Equal(1, maxRetries);
        Assert.Equal(1, maxInits);
        Assert.Empty(fx.Errors);

        // When the network finally answers, the formats are set up once.
        fx.Mediation.Fill = true;
        fx.Mediation.ReportInitialized();
        Assert.Equal(1, fx.Lines.Count(l => l == "MAX SDK Initialized"));
        Assert.Equal(1, fx.Mediation.Events(AdFormat.Interstitial).LoadedHandlerCount);
        Assert.Equal(1, fx.Mediation.Events(AdFormat.Banner).RevenuePaidHandlerCount);
    }

    /// <summary>
    /// Held time stops the 10 s wait while frames go on, so 60 s of frames add no attempt. After
    /// the release, the second played before the hold still counts: about 11 s in all, enough for
    /// one retry and too short for two.
    /// </summary>
    [Fact]
    public void TheFailSafeWaitsOnScaledTimeSoAFrozenGameRetriesNothing()
    {
        fx.Mediation.Initializes = false;
        fx.Build();
        fx.Host.RunSeconds(1f);
        Assert.Equal(1, fx.Mediation.InitializeCalls);

        var freezer = new object();
        fx.World.Time.Hold(freezer);
        fx.Host.RunSeconds(60f);
        Assert.Equal(1, fx.Mediation.InitializeCalls);

        fx.World.Time.Release(freezer);
        fx.Host.RunSeconds(10f);
        Assert.Equal(2, fx.Mediation.InitializeCalls);
        Assert.Contains("❌ MAX init failed, retrying...", fx.Lines);
    }

    /// <summary>
    /// The remote value arrives before the network is initialised, so the switch is already off
    /// when completion decides what to set up. Rewarded ads are exempt and still load.
    /// </summary>
    [Fact]
    public void WithAdsOffAtCompletionOnlyRevenueAndRewardedAreSetUpForTheRun()
    {
        fx.Remote.Values["AdsStatus"] = "false";
        var ads = fx.Start();
        Assert.False(ads.isAdsStatus);
        Assert.Equal([(AdFormat.Rewarded, ads.RewardedAdUnitId)], fx.Mediation.Loads);
        Assert.Empty(fx.Mediation.ViewCalls);
        Assert.Equal(1, fx.Mediation.Events(AdFormat.Rewarded).RevenuePaidHandlerCount);

        // Turning the switch back on and reporting again changes nothing: the choice made at the
        // first completion holds for the run.
        ads.isAdsStatus = true;
        fx.Mediation.ReportInitialized();
        fx.Host.RunSeconds(1f);
        Assert.Single(fx.Mediation.Loads);
    }

    /// <summary>
    /// The count is taken after start-up and compared while paused, so the app-open show can only
    /// come from the resume.
    /// </summary>
    [Fact]
    public void ResumingAsksForAnAppOpenAdAndPausingDoesNot()
    {
        fx.Start();
        var shows = fx.Mediation.Shows.Count;
        fx.World.App.SetPaused(true);
        Assert.Equal(shows, fx.Mediation.Shows.Count);
        fx.World.App.SetPaused(false);
        Assert.Equal(AdFormat.AppOpen, fx.Mediation.Shows.Last().Format);
        Assert.Contains("OnApplicationPause: True", fx.Lines);
        Assert.Contains("OnApplicationPause: False", fx.Lines);
    }

    [Fact]
    public void RateUsOpensTheStoreLinkOfThisApp()
    {
        using var scope = fx.World.Enter();
        fx.Build();
        AdsManager.RateUs();
        Assert.Equal(["market://details?id=" + fx.World.App.Identifier], fx.World.App.OpenedUrls);
    }
}
