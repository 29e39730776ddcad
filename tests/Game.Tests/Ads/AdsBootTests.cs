/*
 * Boots the game through its registered scenes in a headless world and checks the ad service that
 * the boot scene makes, first with the scripted services and then with none. Each test loads the
 * boot scene at once and lets simulated time carry the game on to the menu. The service is looked
 * up through AdsManager.Of, because the fixture's Ads property is filled only by Build, which
 * neither test calls.
 */
using HouseEscape.Engine.Logging;
using HouseEscape.Game.Ads;
using HouseEscape.Game.Scenes;

namespace HouseEscape.Game.Tests.Ads;

/// <summary>The ad service as the real boot scene makes it.</summary>
public sealed class AdsBootTests
{
    [Fact]
    public void TheBootScenesAdServiceIsMadeOnceAndOutlivesTheMenuAndLevelLoads()
    {
        using var fx = new AdsFixture();
        GameScenes.RegisterAll(fx.World, _ => { });
        fx.World.Scenes.LoadNow(GameInfo.BootScene);
        var ads = AdsManager.Of(fx.World);
        Assert.NotNull(ads);

        fx.Host.RunSeconds(5.5f);
        Assert.Equal(GameInfo.MenuScene, fx.World.Scenes.ActiveScene!.BuildIndex);
        fx.World.Scenes.LoadScene(GameInfo.LevelScene);
        fx.Host.RunFrames(2);

        // Inactive objects are searched too, so a second service that was merely switched off
        // would also fail Assert.Single.
        var all = new List<AdsManager>();
        fx.World.FindAll(all, includeInactive: true);
        Assert.Same(ads, Assert.Single(all));
        Assert.False(ads.IsDestroyed);
        Assert.Equal(1, fx.Lines.Count(l => l == "MAX SDK Initialized"));
    }

    [Fact]
    public void WithNoServicesRegisteredTheGameBootsAndSaysOnceWhatIsMissing()
    {
        using var fx = new AdsFixture(registerServices: false);
        GameScenes.RegisterAll(fx.World, _ => { });
        fx.World.Scenes.LoadNow(GameInfo.BootScene);
        fx.Host.RunSeconds(30f);

        var ads = AdsManager.Of(fx.World)!;
        ads.ShowAppOpen();
        ads.showBanner();
        ads.ShowInterstitial("Play_Btn");
        ads.ShowRewardedVideo("Rewarded_Video", _ => throw new InvalidOperationException("never"));
        ads.IntializeMaxAds();
        fx.Host.RunSeconds(30f);

        Assert.Equal(GameInfo.MenuScene, fx.World.Scenes.ActiveScene!.BuildIndex);
        Assert.DoesNotContain(fx.World.MemoryLog.Entries, e => e.Level == LogLevel.Error);
        var warnings = fx.World.MemoryLog.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // Distinct keeps the first of each message in order, so the two lists match only if no
        // warning was logged twice in the 60 simulated seconds.
        Assert.Equal(warnings.Distinct(), warnings);
        Assert.Contains("No ad network is registered; the ad service goes on without it.", warnings);
        Assert.False(fx.World.State.Get<AdsRunState>().isAdsInitializeReady);
    }
}
