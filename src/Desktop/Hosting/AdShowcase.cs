using HouseEscape.Engine;
using HouseEscape.Engine.Hosting;
using HouseEscape.Game.Ads;
using HouseEscape.Services;

namespace HouseEscape.Desktop;

/// <summary>
/// Under --ad: asks the game's ad service for the named formats, one after the other, each as soon
/// as the ad network has one loaded and the one before has closed (a banner or a medium rectangle
/// counts as done once shown), through the same calls the ad button panel makes.
/// </summary>
public sealed class AdShowcase : IFrameDriver
{
    public static readonly IReadOnlyList<string> Formats = ["banner", "mrec", "interstitial", "rewarded", "appopen", "debugger"];

    private readonly Queue<string> pending;

    public AdShowcase(IEnumerable<string> formats)
    {
        pending = new Queue<string>(formats);
    }

    public bool IsFinished => false;

    public void BeforeFrame(World world)
    {
        if (pending.Count == 0 || AdsManager.Of(world) is not { } ads || !world.State.Get<AdsRunState>().isAdsInitializeReady)
        {
            return;
        }

        // In turn: the next waits while a full-screen ad or the debugger is still up.
        if (world.Services.Find<DesktopServices>()?.AdNetwork is { } network && (network.Current is not null || network.Layer.Debugger.ActiveSelf))
        {
            return;
        }

        var shown = pending.Peek() switch
        {
            "banner" => Do(ads.showBanner),
            "mrec" => Do(ads.ShowRectBanner),
            "interstitial" => ads.HasInterstitial() && Do(() => ads.ShowInterstitial("Settings")),
            "debugger" => Do(ads.ShowMediationDebugger),
            "rewarded" => ads.HasRewardedVideo() && Do(() => ads.ShowRewardedVideo("Rewarded_Video", paid => world.Log.Info($"Showcase reward: {paid}"))),
            // An app-open request that finds nothing loaded only starts a load: wait for one.
            _ => world.Services.Find<IAdMediation>()?.IsReady(AdFormat.AppOpen, ads.AppOpenAdUnitId) == true && Do(ads.ShowAppOpen),
        };
        if (shown)
        {
            world.Log.Info($"Showcase: asked for the {pending.Dequeue()} ad.");
        }
    }

    private static bool Do(Action show)
    {
        show();
        return true;
    }
}
