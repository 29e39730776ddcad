/*
 * Runs the whole game headless against the house ad network and checks what it leaves in its log,
 * its state and its data folder. A test builds a GameRun on a subfolder of the temp folder, pumps
 * frames until a log line or a state shows up, then acts through the ads manager, the ad layer or
 * a scene's buttons. Where the analytics or attribution file is checked, the run sits in a using
 * block, so its services are disposed before the file is read. The fixed seed keeps the network's
 * random draws the same from run to run.
 */
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Settings;
using HouseEscape.Services.Settings;

namespace HouseEscape.Services.Tests;

public sealed class GameWithHouseAdsTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void AtFullFillTheGameStartsEverythingInOrderAndRecordsPaidImpressions()
    {
        var data = temp.File("data");
        using (var run = new GameRun(data, new DeploymentSettings { HouseAds = new HouseAdSettings { Seed = 5 } }))
        {
            // These are compared with whole messages by IndexOf, so a change of one character in
            // the game's log text gives -1 here.
            string[] order =
            [
                "Function MaxSdk.GetSdkConfiguration().ConsentFlowUserGeography Checking Region -----  Unknown",
                "Fetch completed successfully!",
                "MAX SDK Initialized",
            ];
            string[] loads = ["Interstitial loaded", "Rewarded ad loaded", "OnAppOpenAdLoadedEvent event received", "Banner ad loaded", "MRec ad loaded"];
            Assert.True(run.RunUntil(() => loads.All(l => run.Log.Contains(l, StringComparison.Ordinal))), run.Log);
            var messages = run.Host.World.MemoryLog.Messages.ToList();
            var at = order.Select(l => messages.IndexOf(l)).ToList();
            // This has to come before the order check, because a missing line would pass that one:
            // -1, 4, 9 is already sorted.
            Assert.DoesNotContain(-1, at);
            Assert.Equal(at.Order(), at);
            // at[^1] is the place of the initialisation line. A load message that appears just as
            // part of a longer line gives -1 and fails here too.
            Assert.All(loads, l => Assert.True(messages.IndexOf(l) > at[^1], l));

            var ads = run.Ads;
            ads.showBanner();
            ads.ShowInterstitial("Settings");
            run.Host.RunFrames(2);
            Assert.True(run.Host.World.Time.IsHeld);
            // Click returns false while the button does not take clicks yet, so the condition both
            // polls and closes: the first call that returns true is the click that dismisses the
            // ad.
            Assert.True(run.RunUntil(() => run.Services.AdNetwork.Layer.CloseButton.Click()));
            run.Host.RunFrames(2);
            Assert.Contains("Interstitial dismissed", run.Log);
            Assert.False(run.Host.World.Time.IsHeld);
        }

        var impressions = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Where(l => l.Contains("\"event\":\"ad_impression\"", StringComparison.Ordinal)).ToList();
        // One impression for the banner and one for the interstitial. The rewarded, app-open and
        // rectangle ads were loaded but not shown, so they must add nothing.
        Assert.Equal(2, impressions.Count);
        // The pattern fixes the order of the parameters and a value that starts with 0.0, so under
        // ten cents. Either format may come first.
        Assert.Matches(
            "\"parameters\":\\{\"ad_platform\":\"AppLovin\",\"ad_source\":\"House Ads [A-Za-z]+\",\"ad_unit_name\":\"[0-9a-f]{16}\",\"ad_format\":\"(BANNER|INTERSTITIAL)\",\"value\":0\\.0[0-9]+,\"currency\":\"USD\",\"user_id\":\"[0-9a-f-]{36}\"\\}",
            impressions[0]);

        // The launch is only marked in the store; the attribution file holds its start and the ads.
        var attribution = File.ReadAllLines(Path.Combine(data, "attribution.jsonl"));
        Assert.Contains(attribution, l => l.Contains("\"report\":\"impression\"", StringComparison.Ordinal));
        Assert.DoesNotContain(attribution, l => l.Contains("launch", StringComparison.Ordinal));
    }

    [Fact]
    public void TheAdButtonPanelsNamedEventIsALineOfTheAnalyticsFile()
    {
        var data = temp.File("panel");
        Directory.CreateDirectory(data);
        // The settings must be on disk before GameRun is built, since its constructor loads the
        // first scene at once.
        new PlayerSettings { NoticeSeen = true, BrightnessCalibrated = true }.Save(data, new Engine.Logging.Log());
        using (var run = new GameRun(data, new DeploymentSettings { HouseAds = new HouseAdSettings { Seed = 5 } }))
        {
            var world = run.Host.World;
            Assert.True(run.RunUntil(() => world.Scenes.ActiveScene?.Name == MenuScene.Name && run.Ads.isFirebaseReady), run.Log);
            run.Host.RunFrame();

            // Each button is looked up just before its own click, so the second lookup sees the
            // scene as the first click left it.
            Assert.True(PointerClick.On(run.Host, ButtonNamed(run, "AdTestsButton")));
            Assert.True(PointerClick.On(run.Host, ButtonNamed(run, "Analytics eventButton")));
        }

        var named = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Where(l => l.Contains($"\"event\":\"{AdPanels.PanelEventName}\"", StringComparison.Ordinal));
        Assert.Single(named);
    }

    /// <summary>
    /// Looks by object name in the scene that is active at the time of the call, and fails the test
    /// when no object has that name.
    /// </summary>
    private static Button ButtonNamed(GameRun run, string name)
    {
        var target = run.Host.World.Scenes.ActiveScene!.Find(name);
        Assert.NotNull(target);
        return target.GetComponent<Button>()!;
    }

    [Fact]
    public void WithNoFillAndASilentNetworkTheGameKeepsOneHandlerAndRetriesOnItsPeriod()
    {
        var settings = new DeploymentSettings { HouseAds = new HouseAdSettings { FillRate = 0, InitNeverReports = true, Seed = 5 } };
        using var run = new GameRun(temp.File("silent"), settings);

        var network = run.Services.AdNetwork;

        // The first attempt waits for the fetch's outcome, which follows the wall clock, so a
        // loaded machine starts the chain late: count from the first attempt on.
        Assert.True(run.Host.RunUntil(() => network.InitializeCalls >= 1, maxFrames: 60 * 120));
        // The count checked below includes the attempt just waited for: 300 / 10.2 holds 29 whole
        // periods, which makes 30 in all, with one either side allowed.
        run.Host.RunSeconds(5 * 60);

        // Some thirty calls to Initialize must leave a single subscription, or one late report
        // would run the game's start once per attempt.
        Assert.Equal(1, network.SdkInitializedHandlerCount);
        // An attempt every 10 s of game time plus 0.2 s of real time: about 30 more in five minutes.
        Assert.InRange(network.InitializeCalls, 29, 31);
        Assert.False(run.Host.World.State.Get<AdsRunState>().isAdsInitializeReady);
    }
}
