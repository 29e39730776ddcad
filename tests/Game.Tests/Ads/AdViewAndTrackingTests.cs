/*
 * Checks the ads service's banner and medium rectangle views, its impression and click reporting,
 * and the panel that calls it. Tests configure the fake mediation or settings, start the service
 * through AdsFixture, call it, then read recorded view calls, log lines, preferences and the fake
 * analytics and attribution services. Start brings the ads up, while Build is used where that is
 * not wanted. Settings that affect start-up must be in place before Start.
 */
using HouseEscape.Game.Ads;

namespace HouseEscape.Game.Tests.Ads;

public sealed class AdViewAndTrackingTests : IDisposable
{
    private readonly AdsFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void TheStartUpBannerIsTransparentWithNoWidthAndOnlyARecreatedOneGetsThreeTwenty()
    {
        // Without fill the first banner fails to load, which is what makes the later show create a
        // new one.
        fx.Mediation.Fill = false;
        var ads = fx.Start();
        Assert.Equal(["create Banner BottomCenter", "background Banner 0", "create MRec TopRight"], fx.Mediation.ViewCalls);
        Assert.Contains("Banner ad failed to load with error code: NoFill", fx.Lines);

        ads.showBanner();
        // The three start-up calls are skipped. Only the banner created by this show is given a
        // width.
        Assert.Equal(["create Banner BottomCenter", "width Banner 320", "show Banner"], fx.Mediation.ViewCalls.Skip(3));
        Assert.False(ads._isBannerHide);
    }

    [Fact]
    public void AfterDestroyALoadedBannerIsOnlyShownAgain()
    {
        var ads = fx.Start();
        ads.destroyBanner();
        Assert.True(ads._isBannerHide);
        // Counted after the destroy, so that only the calls made by the next show are compared.
        var before = fx.Mediation.ViewCalls.Count;
        ads.showBanner();
        Assert.Equal(["show Banner"], fx.Mediation.ViewCalls.Skip(before));
    }

    [Fact]
    public void WithAdsOffShowsAreIgnoredButHidesStillWork()
    {
        var ads = fx.Start();
        ads.ShowRectBanner();
        ads.showBanner();
        // Both views are shown before ads are switched off, so the hides below have something to
        // hide.
        ads.isAdsStatus = false;

        ads.hideBanner();
        Assert.True(ads._isBannerHide);
        Assert.False(fx.Mediation.IsViewVisible(AdFormat.Banner));

        ads.HideRectBanner();
        ads.ShowRectBanner();
        // The show after the hide is ignored: the hidden flag, the frame object and the view all
        // stay as the hide left them.
        Assert.True(ads._isReactHide);
        Assert.False(ads.ReactBanner!.ActiveSelf);
        Assert.False(fx.Mediation.IsViewVisible(AdFormat.MRec));
    }

    [Fact]
    public void DestroyingTheMediumRectangleLeavesItsFrameShown()
    {
        var ads = fx.Start();
        ads.ShowRectBanner();
        ads.DestroyRectBanner();
        Assert.True(ads._isReactHide);
        // Unlike HideRectBanner, destroying leaves the frame object active although the hidden
        // flag is set.
        Assert.True(ads.ReactBanner!.ActiveSelf);
    }

    [Theory]
    [InlineData("REWARDED_INTERSTITIAL", 4)]
    [InlineData("Rewarded Interstitial", 4)]
    [InlineData("REWARDED", 1)]
    [InlineData("INTER", 0)]
    [InlineData("Interstitial", 3)]
    [InlineData("APP OPEN", 2)]
    [InlineData("appopen", 2)]
    [InlineData("MEDIUM RECTANGLE", 10)]
    [InlineData("MREC", 10)]
    [InlineData("BANNER", 5)]
    [InlineData("NATIVE", 0)]
    public void AdTypesComeFromTheFormatTextInAnyCase(string format, int type)
    {
        var ads = fx.Build();
        // The combined format must win over its parts: "REWARDED_INTERSTITIAL" gives 4, not 1 or
        // 3. The short "INTER" is not recognised as an interstitial and gives 0, like an unknown
        // format.
        Assert.Equal(type, ads.GetAdType(format));
        Assert.Contains("[AdFormat Raw]: " + format, fx.Lines);
    }

    [Fact]
    public void APaidImpressionIsReportedCountedAndLoggedWithItsEcpm()
    {
        fx.Mediation.Revenue = 0.5;
        var ads = fx.Start();
        ads.ShowInterstitial("a");

        var (name, parameters) = Assert.Single(fx.Services.Analytics.Events, e => e.Name == "ad_impression");
        var userId = fx.World.Preferences.GetString(AdsManager.UniqueUserIdKey);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", userId);
        // The sequence comparison fixes the order of the parameters as well as their values. Each
        // one carries either a string or a number, with the other left null.
        Assert.Equal(
            [("ad_platform", "AppLovin", null), ("ad_source", "HouseAds", null), ("ad_unit_name", ads.InterstitialAdUnitId, null), ("ad_format", "INTER", null), ("value", null, 0.5), ("currency", "USD", null), ("user_id", userId, (double?)null)],
            parameters.Select(p => (p.Name, p.StringValue, p.DoubleValue)));

        var lines = fx.Lines;
        var created = lines.IndexOf("[Solar Engine] New User ID Created: " + userId);
        // eCPM is revenue per thousand impressions: 0.5 * 1000 = 500. The type is 0 because the
        // format text is "INTER".
        var impression = lines.IndexOf($"[Solar Engine Impression] Format: INTER | Type: 0 | eCPM: $500.00 | Revenue: $0.5000 | Network: HouseAds | User: {userId}");
        // The user id must be created before the impression line that uses it. IndexOf gives -1
        // for a missing line, which also fails this range.
        Assert.InRange(created, 0, impression - 1);
        Assert.Contains($"[Solar Engine] User {userId} - Impression Count (INTER): 1", lines);
        Assert.Equal(1, fx.World.Preferences.GetInt("ImpressionCount_INTER"));

        var reported = Assert.Single(fx.Services.Attribution.Impressions);
        Assert.Equal(new AdImpressionAttributes("HouseAds", "MAX", fx.World.App.Identifier, ads.InterstitialAdUnitId, 0, 500d, "USD", true), reported);

        // Counted per exact format text.
        fx.Mediation.Events(AdFormat.Interstitial).RaiseRevenuePaid("u", new AdInfo("u", "inter", "HouseAds", "", 0.1));
        Assert.Equal(1, fx.World.Preferences.GetInt("ImpressionCount_inter"));
        Assert.Equal(1, fx.World.Preferences.GetInt("ImpressionCount_INTER"));
        // The second impression reuses the stored user id, so there is still only one creation
        // line.
        Assert.Single(fx.Lines, l => l.StartsWith("[Solar Engine] New User ID Created: ", StringComparison.Ordinal));
    }

    [Fact]
    public void WithAttributionOffAnImpressionStillGoesToAnalyticsWithAUserIdButIsNotCounted()
    {
        var ads = fx.Start(a => a.UseSettings(new AdsSettings { AttributionActive = false }));
        fx.ClearLog();
        ads.ShowInterstitial("a");
        var (_, parameters) = Assert.Single(fx.Services.Analytics.Events);
        // Index 6 is user_id, the last of the seven parameters, so the id is made even with
        // attribution off.
        Assert.False(string.IsNullOrEmpty(parameters[6].StringValue));
        // GetAdType logs the raw format, so a missing line shows that the type was not looked up.
        Assert.DoesNotContain(fx.Lines, l => l.StartsWith("[Solar Engine Impression]", StringComparison.Ordinal) || l.StartsWith("[AdFormat Raw]", StringComparison.Ordinal));
        Assert.False(fx.World.Preferences.HasKey("ImpressionCount_INTER"));
        Assert.Empty(fx.Services.Attribution.Impressions);
    }

    [Theory]
    [InlineData(AdFormat.AppOpen, 2, "[Solar Engine] App Open Click Tracked - Type 2")]
    [InlineData(AdFormat.Banner, 5, "[Solar Engine] Banner Click Tracked - Type 5")]
    [InlineData(AdFormat.MRec, 10, "[Solar Engine] MREC Click Tracked - Type 10")]
    [InlineData(AdFormat.Interstitial, 3, "OnInterstitialAdClickedEvent")]
    [InlineData(AdFormat.Rewarded, 1, "OnRewardedAdClickedEvent")]
    public void ClicksAreReportedWithTheirTypeNumber(AdFormat format, int type, string line)
    {
        fx.Start();
        fx.Mediation.Click(format);
        var click = Assert.Single(fx.Services.Attribution.Clicks);
        // An interstitial click carries type 3, whereas an interstitial impression reported as
        // "INTER" carries 0.
        Assert.Equal((type, "MAX", "HouseAds"), (click.AdType, click.MediationPlatform, click.AdNetworkPlatform));
        Assert.Contains(line, fx.Lines);
    }

    [Fact]
    public void NamedEventsWaitForTheAnalyticsPlatform()
    {
        fx.Services.Analytics.Status = DependencyStatus.UnavailableOther;
        var ads = fx.Build();
        fx.Host.RunFrames(3);
        ads.AnalyticsEvent("Settings_Click");
        // The event is dropped, not queued: once the platform is ready, the second call is the
        // only event found.
        Assert.Empty(fx.Services.Analytics.Events);

        // Set directly on the service while the analytics status stays unavailable, so this flag
        // is what lets the event through.
        ads.isFirebaseReady = true;
        ads.AnalyticsEvent("Settings_Click");
        Assert.Equal("Settings_Click", Assert.Single(fx.Services.Analytics.Events).Name);
        Assert.Contains("Settings_Click", fx.Lines);
    }

    [Fact]
    public void AdButtonPanelReadsOutTheSwitchesAndItsRewardGrantsNothing()
    {
        var ads = fx.Start(a => a.adsDelayTime = 2.5f);
        AdsCalling panel = null!;
        fx.World.Scenes.BuildAdditive("menu", s =>
        {
            var o = s.CreateObject("AdsCalling");
            panel = o.AddComponent<AdsCalling>();
            panel.adsStatus = o.AddComponent<Engine.UI.TextLabel>();
            panel.adsDelay = s.CreateObject("Delay").AddComponent<Engine.UI.TextLabel>();
        });
        // The labels are assigned while the scene is built, and the panel has filled them by the
        // end of this frame.
        fx.Host.RunFrame();
        Assert.Equal(("True", "2.5"), (panel.adsStatus!.Text, panel.adsDelay!.Text));

        panel.ShowRewardedVideo();
        fx.Mediation.FinishShow();
        // The reward callback is visible only through this log line, which is written once the
        // show has finished.
        Assert.Contains("Give Reward", fx.Lines);
        Assert.Equal((AdFormat.Rewarded, "Rewarded_Video"), fx.Mediation.Shows.Last());
        panel.ShowMediationDebugger();
        Assert.Equal(1, fx.Mediation.DebuggerOpened);
        Assert.Same(ads, AdsManager.Of(fx.World));
    }

    [Fact]
    public void TheMediumRectanglesFrameAndTheNotReadyMessageAreDrawnAboveTheScenes()
    {
        var ads = fx.Start();
        // With no rewarded ad ready and new loads held back, the request cannot be met and the
        // not-ready message appears instead.
        fx.Mediation.SetReady(AdFormat.Rewarded, false);
        fx.Mediation.HoldLoads = true;
        ads.ShowRectBanner();
        ads.ShowRewardedVideo("Rewarded_Video", _ => { });

        var drawn = new List<Engine.UI.Graphic>();
        // No frame runs between the two calls and this collection, so both objects must be
        // drawable at once.
        fx.World.Ui.CollectDrawList(drawn);
        var names = drawn.Select(g => g.SceneObject.Name).ToList();
        Assert.Contains("ReactBanner", names);
        Assert.Contains("AdsNotReady", names);
    }
}
