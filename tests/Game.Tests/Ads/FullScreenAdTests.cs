/*
 * Checks the ads that cover the screen, interstitial, rewarded and app-open, from request to
 * close: cool-down, muting, reloads with back-off, reward payment and the hiding of banner views.
 * Most tests call Start, which leaves a loaded ad of each format, and then use the fake mediation
 * to take an ad away, hold its loads, fail a display or finish a show. The formats share one
 * full-screen flag, read here as IsFullScreenAdOff, which a show clears and its close or display
 * failure sets again. Load counts include the load made at start-up, so a count of 2 means one
 * reload.
 */
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Ads;

namespace HouseEscape.Game.Tests.Ads;

public sealed class FullScreenAdTests : IDisposable
{
    private readonly AdsFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Receives the reward as a component method, not a bare lambda, so that the callback belongs
    /// to a scene object a test can destroy before payment.
    /// </summary>
    private sealed class RewardTarget : Component
    {
        public List<string> Received { get; } = new();

        public void OnReward(string paid) => Received.Add(paid);
    }

    /// <summary>
    /// Stands in for a timer in a level. It is reachable by the service only while enabled, since
    /// it joins the world's instance list on enabling and leaves it on disabling.
    /// </summary>
    private sealed class TimerResetProbe : Component, IAdsTimerReset
    {
        public int Resets { get; private set; }

        public void AdsTimerReset() => Resets++;

        protected override void OnEnabled() => World.State.Get<Instances<IAdsTimerReset>>().Join(this);

        protected override void OnDisabled() => World.State.Get<Instances<IAdsTimerReset>>().Leave(this);
    }

    /// <summary>
    /// Counts the root and all its descendants by recursion. Destroyed objects are left out, so a
    /// message that has gone no longer counts.
    /// </summary>
    private static int CountNamed(SceneObject root, string name) =>
        (root.Name == name && !root.IsDestroyed ? 1 : 0) + root.Children.Sum(c => CountNamed(c, name));

    /// <summary>
    /// The target gets its own additive scene, apart from the service's persistent one, so that
    /// destroying it leaves the service alone.
    /// </summary>
    private RewardTarget MakeTarget()
    {
        RewardTarget target = null!;
        fx.World.Scenes.BuildAdditive("mode", s => target = s.CreateObject("Button").AddComponent<RewardTarget>());
        return target;
    }

    /// <summary>
    /// With no fill each load fails, and the loop notes the time at which each of the next eight
    /// loads is asked for. The delay is two to the power of the attempt number, held at 64 s from
    /// the sixth attempt on.
    /// </summary>
    [Fact]
    public void LoadFailuresBackOffByPowersOfTwoUpToSixtyFourSecondsAndASuccessStartsOver()
    {
        fx.Mediation.Fill = false;
        var ads = fx.Start();
        var loadTimes = new List<double>();
        var seen = fx.Mediation.LoadCount(AdFormat.Interstitial);
        while (loadTimes.Count < 8)
        {
            fx.Host.RunFrame();
            var n = fx.Mediation.LoadCount(AdFormat.Interstitial);
            if (n != seen)
            {
                seen = n;
                loadTimes.Add(fx.World.Time.Time);
            }
        }

        // The first failure happened before the loop, so its time is set 2 s ahead of the first
        // reload; the other seven gaps are measured. A reload at 2 s followed by one at 6 s gives
        // a gap of 4, and rounding removes the fraction of a frame.
        var firstFailure = loadTimes[0] - 2;
        var gaps = loadTimes.Prepend(firstFailure).Zip(loadTimes, (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal([2d, 4, 8, 16, 32, 64, 64, 64], gaps);
        // The start-up load and eight reloads have failed, which makes nine. The counter runs on
        // past the sixth attempt; only the delay is capped.
        Assert.Equal(9, ads.InterstitialRetryAttempt);
        Assert.Contains("Interstitial failed to load with error code: NoFill", fx.Lines);

        // One success resets the counter: the next failure waits 2 s again.
        fx.Mediation.Fill = true;
        // The reload now pending may be a full 64 s away, so 65 s is enough for it to run and
        // succeed.
        fx.Host.RunSeconds(65f);
        Assert.Equal(0, ads.InterstitialRetryAttempt);
        Assert.Equal(2f, AdsManager.RetryDelaySeconds(1));
    }

    [Fact]
    public void RewardedLoadsBackOffTheSameWay()
    {
        fx.Mediation.Fill = false;
        var ads = fx.Start();
        // The waits of 2, 4 and 8 s bring three reloads on top of the first load, four in all. The
        // extra 0.1 s covers frame rounding, and the next wait of 16 s is far from over.
        fx.Host.RunSeconds(2f + 4f + 8f + 0.1f);
        Assert.Equal(4, fx.Mediation.LoadCount(AdFormat.Rewarded));
        Assert.Equal(4, ads.RewardedRetryAttempt);
    }

    [Fact]
    public void AnInterstitialShowsMutesStartsTheCoolDownAndReloadsWhenClosed()
    {
        var probe = fx.World.Scenes.BuildAdditive("level", s => s.CreateObject("Offer").AddComponent<TimerResetProbe>());
        // The delay is set to 10 s in the scene so that the cool-down lasts long enough to be
        // tested from both sides.
        var ads = fx.Start(a => a.adsDelayTime = 10f);
        var resets = (TimerResetProbe)fx.World.State.Get<Instances<IAdsTimerReset>>().First!;

        ads.ShowInterstitial("Gameplay_Ad");
        Assert.Equal((AdFormat.Interstitial, "Gameplay_Ad"), fx.Mediation.Shows.Last());
        Assert.False(ads.IsFullScreenAdOff);
        Assert.True(fx.Mediation.Muted);
        // Showing an interstitial also resets the other ad timers, and does so at the show, before
        // the ad is closed.
        Assert.Equal(1, resets.Resets);

        fx.Mediation.FinishShow();
        Assert.True(ads.IsFullScreenAdOff);
        Assert.False(fx.Mediation.Muted);
        Assert.Equal(2, fx.Mediation.LoadCount(AdFormat.Interstitial));

        // The cool-down began with the show: only the call line, nothing else, until it ends.
        fx.ClearLog();
        ads.ShowInterstitial("Play_Btn");
        // The call line is logged before the cool-down is checked, so a refused request leaves
        // exactly this one line.
        Assert.Equal(["====================AD CAll======================="], fx.Lines);
        Assert.Single(fx.Mediation.Shows, s => s.Format == AdFormat.Interstitial);

        fx.Host.RunSeconds(10f);
        ads.ShowInterstitial("Play_Btn");
        Assert.Equal(2, fx.Mediation.Shows.Count(s => s.Format == AdFormat.Interstitial));
    }

    [Fact]
    public void WithAdsOffAnInterstitialRequestSaysAndDoesNothing()
    {
        var ads = fx.Start();
        ads.isAdsStatus = false;
        var loads = fx.Mediation.Loads.Count;
        fx.ClearLog();
        ads.ShowInterstitial("Settings");
        // The ads switch is checked even before the call line is logged, so here the log stays
        // empty, unlike a request refused by the cool-down.
        Assert.Empty(fx.Lines);
        Assert.Equal(loads, fx.Mediation.Loads.Count);
    }

    /// <summary>
    /// Even without a delay the cool-down needs a step of the world to end, so a second request in
    /// the same frame is still refused.
    /// </summary>
    [Fact]
    public void AZeroCoolDownEndsOnTheNextStep()
    {
        var ads = fx.Start();
        ads.ShowInterstitial("a");
        Assert.False(ads.IsInterstitialAllowed);
        fx.Host.RunFrame();
        Assert.True(ads.IsInterstitialAllowed);
    }

    [Fact]
    public void ANotCachedInterstitialStartsALoadAndADisplayFailureFreesTheScreen()
    {
        var ads = fx.Start();
        fx.Mediation.SetReady(AdFormat.Interstitial, false);
        // Holding loads keeps the new load unanswered, so the request can be checked while the
        // interstitial is still missing.
        fx.Mediation.HoldLoads = true;
        ads.ShowInterstitial("a");
        Assert.Contains("Interstitial ad has not been cached.", fx.Lines);
        Assert.Equal(2, fx.Mediation.LoadCount(AdFormat.Interstitial));

        fx.Mediation.CompleteLoads();
        fx.Host.RunFrame();
        fx.Mediation.FailNextDisplay = true;
        ads.ShowInterstitial("a");
        Assert.Contains("Interstitial failed to display with error code: AdDisplayFailed", fx.Lines);
        Assert.True(ads.IsFullScreenAdOff);
        Assert.False(fx.Mediation.Muted);
        // Three loads: one at start-up, one from the request that found nothing and one after the
        // failed display. Without the last, no interstitial would be on its way.
        Assert.Equal(3, fx.Mediation.LoadCount(AdFormat.Interstitial));
    }

    /// <summary>
    /// The first show closes without a reward, which must pay nothing and also leave nothing
    /// behind: the second, earned show gives one entry, not two.
    /// </summary>
    [Fact]
    public void TheRewardIsPaidOnceWithExactlyRewardReceivedAndOnlyWhenEarned()
    {
        var ads = fx.Start();
        var target = MakeTarget();

        ads.ShowRewardedVideo("Rewarded_Video", target.OnReward);
        fx.Mediation.FinishShow(earned: false);
        Assert.Empty(target.Received);
        Assert.True(ads.IsFullScreenAdOff);

        fx.Host.RunFrame();
        ads.ShowRewardedVideo("Rewarded_Video", target.OnReward);
        fx.Mediation.FinishShow(earned: true);
        Assert.Equal(["Reward_Received"], target.Received);

        // A second reward event for the same show pays nothing more.
        fx.Mediation.Events(AdFormat.Rewarded).RaiseReceivedReward("u", new AdReward("coins", 1), new AdInfo("u", "REWARDED", "n", "", 0));
        // The callback is used up by its first payment, so a repeated event from the network finds
        // nobody to pay.
        Assert.Single(target.Received);
    }

    [Fact]
    public void ARewardForACallerWhoseSceneIsGoneIsNotDelivered()
    {
        var ads = fx.Start();
        var target = MakeTarget();
        ads.ShowRewardedVideo("Rewarded_Video", target.OnReward);
        // The caller is destroyed while the ad is still up. The reward event then arrives with a
        // dead target, and the service logs that instead of calling into it.
        fx.World.DestroyNow(target.SceneObject);
        fx.Mediation.FinishShow(earned: true);
        Assert.Empty(target.Received);
        Assert.Contains(fx.World.MemoryLog.Entries, e => e.Message.StartsWith("Rewarded ad reward not delivered", StringComparison.Ordinal));
    }

    [Fact]
    public void ARewardedRequestWithNothingLoadedShowsTheMessageLoadsAndNeverCallsBack()
    {
        var ads = fx.Start();
        // Both settings are needed: the first takes the loaded ad away, the second stops the load
        // begun by the first request from filling it before the second request.
        fx.Mediation.SetReady(AdFormat.Rewarded, false);
        fx.Mediation.HoldLoads = true;
        var target = MakeTarget();

        ads.ShowRewardedVideo("Rewarded_Video", target.OnReward);
        ads.ShowRewardedVideo("Rewarded_Video", target.OnReward);
        Assert.Equal(2, ads.NotReadyCopies);
        Assert.Equal(2, CountNamed(ads.SceneObject, "AdsNotReady"));
        // One load from start-up and one for each of the two requests; a load already pending does
        // not hold back the next.
        Assert.Equal(3, fx.Mediation.LoadCount(AdFormat.Rewarded));
        // A request that found no ad must not leave its callback waiting, or this later reward
        // event would pay for a show that never took place.
        fx.Mediation.Events(AdFormat.Rewarded).RaiseReceivedReward("u", new AdReward("coins", 1), new AdInfo("u", "REWARDED", "n", "", 0));
        Assert.Empty(target.Received);

        // The message goes by itself.
        fx.Host.RunSeconds(2.1f);
        Assert.Equal(0, CountNamed(ads.SceneObject, "AdsNotReady"));
    }

    /// <summary>
    /// The ads switch stops interstitials but not rewarded ads, which the player asks for;
    /// availability, show and payment must all ignore it.
    /// </summary>
    [Fact]
    public void RewardedAdsWorkWithAdsSwitchedOff()
    {
        var ads = fx.Start();
        var target = MakeTarget();
        ads.isAdsStatus = false;
        Assert.True(ads.HasRewardedVideo());
        ads.ShowRewardedVideo("Rewarded_Video_GP", target.OnReward);
        fx.Mediation.FinishShow();
        Assert.Equal(["Reward_Received"], target.Received);
    }

    [Fact]
    public void AppOpenWhileAnInterstitialIsUpDoesNothing()
    {
        var ads = fx.Start();
        // The banner is made visible first, so that an app-open request which wrongly began hiding
        // views would add a view call and be noticed.
        ads.showBanner();
        ads.ShowInterstitial("a");
        var calls = fx.Mediation.ViewCalls.Count;
        var loads = fx.Mediation.Loads.Count;

        ads.ShowAppOpen();
        Assert.Equal(calls, fx.Mediation.ViewCalls.Count);
        Assert.Equal(loads, fx.Mediation.Loads.Count);
        Assert.DoesNotContain(fx.Mediation.Shows, s => s.Format == AdFormat.AppOpen);
    }

    /// <summary>
    /// Runs both pairings, since each format has its own request path and either could wrongly mark
    /// the screen as free when it finds nothing loaded.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Rewarded, AdFormat.Interstitial)]
    [InlineData(AdFormat.Interstitial, AdFormat.Rewarded)]
    public void ARequestThatFindsNothingLoadedLeavesTheAdOnScreenMarkedAsUp(AdFormat up, AdFormat requested)
    {
        var ads = fx.Start();
        ads.showBanner();
        var target = MakeTarget();
        Show(up);
        Assert.Equal(up, fx.Mediation.Showing);
        fx.Mediation.SetReady(requested, false);
        Show(requested);
        Assert.False(ads.IsFullScreenAdOff);

        // The resume's app-open request then leaves the ad alone, and the banner stays under it.
        var calls = fx.Mediation.ViewCalls.Count;
        // Pausing and resuming is what a full-screen ad can cause on a device. The resume asks for
        // an app-open ad, which the flag must refuse while the other ad is up.
        fx.World.App.SetPaused(true);
        fx.World.App.SetPaused(false);
        Assert.DoesNotContain(fx.Mediation.Shows, s => s.Format == AdFormat.AppOpen);
        Assert.Equal(calls, fx.Mediation.ViewCalls.Count);

        fx.Mediation.FinishShow();
        Assert.True(ads.IsFullScreenAdOff);

        void Show(AdFormat format)
        {
            if (format == AdFormat.Rewarded)
            {
                ads.ShowRewardedVideo("Rewarded_Video", target.OnReward);
            }
            else
            {
                ads.ShowInterstitial("Settings");
            }
        }
    }

    [Fact]
    public void AppOpenHidesTheViewsWhileItIsUpAndRestoresOnlyWhatTheGameWanted()
    {
        var ads = fx.Start();
        ads.showBanner();
        // The rectangle is shown and then hidden, so the game's last wish is "hidden". Restoring
        // every view that had ever been shown would bring it back after the app-open ad.
        ads.ShowRectBanner();
        ads.HideRectBanner();

        ads.ShowAppOpen();
        Assert.Equal(AdFormat.AppOpen, fx.Mediation.Showing);
        Assert.False(fx.Mediation.IsViewVisible(AdFormat.Banner));
        fx.Mediation.FinishShow();

        Assert.True(fx.Mediation.IsViewVisible(AdFormat.Banner));
        Assert.False(fx.Mediation.IsViewVisible(AdFormat.MRec));
        Assert.False(ads.ReactBanner!.ActiveSelf);
        Assert.Contains("OnAppOpenAdClosedEvent event received", fx.Lines);
        Assert.Equal(2, fx.Mediation.LoadCount(AdFormat.AppOpen));
    }

    /// <summary>
    /// The views are hidden as soon as the request is made, before any ad is there. They come back
    /// when the load answers, and the late ad is not shown, since the moment for it has passed.
    /// </summary>
    [Fact]
    public void AppOpenWithNothingLoadedHidesTheViewsUntilTheLoadAnswers()
    {
        var ads = fx.Start();
        ads.ShowRectBanner();
        fx.Mediation.SetReady(AdFormat.AppOpen, false);
        fx.Mediation.HoldLoads = true;

        ads.ShowAppOpen();
        Assert.False(fx.Mediation.IsViewVisible(AdFormat.MRec));
        Assert.False(ads.ReactBanner!.ActiveSelf);

        fx.Mediation.CompleteLoads();
        Assert.True(fx.Mediation.IsViewVisible(AdFormat.MRec));
        Assert.True(ads.ReactBanner.ActiveSelf);
        Assert.Null(fx.Mediation.Showing);
    }

    [Fact]
    public void AppOpenShowsNothingOnceAdsAreRemovedEvenWhenOneIsLoaded()
    {
        var ads = fx.Start();
        // Makes sure an ad is ready, so that the missing show below can only be due to DisableAds
        // and not to an empty cache.
        Assert.True(fx.Mediation.IsReady(AdFormat.AppOpen, ads.AppOpenAdUnitId));
        ads.DisableAds();
        ads.ShowAppOpen();
        Assert.DoesNotContain(fx.Mediation.Shows, s => s.Format == AdFormat.AppOpen);
    }

    [Fact]
    public void TheLoadingScreensRequestReachesTheAdService()
    {
        var ads = fx.Start();
        // Goes through the instance list and the interface instead of the AdsManager type, which
        // proves that the service has joined the list under IAppOpenAdSource.
        fx.World.State.Get<Instances<Game.FrontEnd.IAppOpenAdSource>>().Newest!.ShowAppOpen();
        Assert.Equal(AdFormat.AppOpen, fx.Mediation.Showing);
        Assert.Same(ads, AdsManager.Of(fx.World));
    }
}
