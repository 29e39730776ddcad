/*
 * Covers the --ad option from both ends: parsing keeps the order given and rejects an unknown or
 * missing format, and AdShowcase then shows the requested ads one after another.
 */
using HouseEscape.Desktop;
using HouseEscape.Game.Ads;
using HouseEscape.Services.Settings;

namespace HouseEscape.Services.Tests;

public sealed class AdOptionTests
{
    [Fact]
    public void AdOptionsAreKeptInOrderAndAnUnknownFormatIsAUsageError()
    {
        var options = HostOptions.Parse(["--ad", "banner", "--headless", "--ad", "rewarded"], out var error);
        Assert.Null(error);
        Assert.Equal(["banner", "rewarded"], options!.Ads);

        Assert.Null(HostOptions.Parse(["--ad", "popup"], out error));
        Assert.Contains("--ad needs one of banner, mrec, interstitial, rewarded, appopen, debugger", error, StringComparison.Ordinal);
        Assert.Null(HostOptions.Parse(["--ad"], out _));
    }

    [Fact]
    public void AdsAskedForOnTheCommandLineAreShownInTurn()
    {
        using var temp = new TempFolder();
        using var run = new GameRun(temp.File("data"), new DeploymentSettings { HouseAds = new HouseAdSettings { Seed = 3 } });
        var showcase = new AdShowcase(["interstitial", "mrec"]);
        var network = run.Services.AdNetwork;
        bool MRecShown() => network.Views.Values.Any(v => v.Format == AdFormat.MRec && v.Shown);

        // The test calls BeforeFrame itself inside the polled condition, so the showcase moves on
        // while RunUntil waits.
        Assert.True(run.RunUntil(() =>
        {
            showcase.BeforeFrame(run.Host.World);
            return network.Current is not null;
        }));
        // Thirty more frames with the interstitial still open give the second ad the chance to
        // appear too early.
        for (var i = 0; i < 30; i++)
        {
            showcase.BeforeFrame(run.Host.World);
            run.Host.RunFrame();
        }

        Assert.False(MRecShown());

        // The interstitial closes; the medium rectangle follows.
        Assert.True(run.RunUntil(() => network.Layer.CloseButton.Click()));
        Assert.True(run.RunUntil(() =>
        {
            showcase.BeforeFrame(run.Host.World);
            return MRecShown();
        }));
        // The medium rectangle is found among the network's views and does not become Current,
        // which stays null once the interstitial has closed.
        Assert.Null(network.Current);
    }
}
