/*
 * Plays one full game with scripted ad services registered before the boot scene loads, then
 * checks what is left in the preferences. Ads are switched off and the user id is read before the
 * bot takes over, so the final assertions compare against values settled before play began.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Game;
using HouseEscape.Game.Ads;
using HouseEscape.Game.Autoplay;
using HouseEscape.Game.Scenes;
using HouseEscape.TestDoubles;

namespace HouseEscape.Playthrough.Tests;

/// <summary>The whole game with the ad service running against scripted services.</summary>
public sealed class AdsPlaythroughTests : IDisposable
{
    private readonly TempFolder dataDir = new();

    public void Dispose() => dataDir.Dispose();

    [Fact]
    public void APlayerWhoRemovedAdsFinishesTheGameAndANewGameKeepsThePurchaseAndTheInstall()
    {
        using var host = new HeadlessHost(dataDir);
        var services = new AdServices().RegisterIn(host.World);
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.BootScene);
        Assert.True(host.RunUntil(() => host.World.State.Get<AdsRunState>().isAdsInitializeReady, 120));
        // The manager is kept so that the Assert.Same below can show that one instance lasted from
        // boot through the level.
        var ads = AdsManager.Of(host.World)!;
        ads.DisableAds();
        var userId = ads.GetUniqueUserId();

        var bot = new AutoplayBot();
        host.Driver = bot;
        Assert.True(host.RunUntil(() => bot.IsFinished, 60 * 60 * 8), bot.Activity);

        var prefs = host.World.Preferences;
        // The three reads below account for the full count, so a progress key left behind by the
        // finished game would fail here.
        Assert.Equal(3, prefs.Count);
        Assert.Equal(1, prefs.GetInt(AdsManager.RemoveAdsKey));
        Assert.Equal(userId, prefs.GetString(AdsManager.UniqueUserIdKey));
        Assert.Equal(1, prefs.GetInt(AdsManager.AppLaunchedKey));
        Assert.Same(ads, AdsManager.Of(host.World));
        Assert.False(ads.isAdsStatus);
        Assert.Equal(1, services.Mediation.InitializeCalls);
        Assert.DoesNotContain(host.World.MemoryLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Exception", StringComparison.Ordinal));
    }
}
