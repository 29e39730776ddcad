/*
 * Checks that the ads service subscribes to each mediation event once and lets go of them when it
 * is destroyed. The tests start the service through AdsFixture, then raise events on the fake
 * mediation and look at handler counts, retry counters and log lines. The log is cleared just
 * before the events, so earlier lines cannot affect the result.
 */
using HouseEscape.Game.Ads;

namespace HouseEscape.Game.Tests.Ads;

public sealed class AdEventSubscriptionTests : IDisposable
{
    private readonly AdsFixture fx = new();

    public void Dispose() => fx.Dispose();

    public static TheoryData<AdFormat> Formats => new(Enum.GetValues<AdFormat>());

    /// <summary>
    /// Maps each format to its set-up step. There is no default case, so a new AdFormat value needs
    /// one here or its step would not be repeated.
    /// </summary>
    private static void SetUpAgain(AdsManager ads, AdFormat format)
    {
        switch (format)
        {
            case AdFormat.AppOpen: ads.AppOpenADSetupEventCallbacks(); break;
            case AdFormat.Banner: ads.InitializeBannerAds(); break;
            case AdFormat.MRec: ads.InitializeMRecAds(); break;
            case AdFormat.Interstitial: ads.InterstitialADSetupEventCallbacks(); break;
            case AdFormat.Rewarded: ads.RewardedAdSetupEventCallbacks(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void ASetUpStepRunAgainStillHandlesEachEventOnce(AdFormat format)
    {
        var ads = fx.Start(a => a._Logs = true);
        SetUpAgain(ads, format);

        // A second subscription on top of the first would give 2.
        Assert.Equal(1, fx.Mediation.Events(format).LoadedHandlerCount);
        fx.ClearLog();
        fx.Mediation.Events(format).RaiseLoadFailed("u", new AdErrorInfo(AdErrorCode.NoFill, "none"));
        Assert.Single(fx.Lines, l => l.Contains("fail", StringComparison.OrdinalIgnoreCase));
        if (format == AdFormat.Interstitial)
        {
            // A failure handled twice would raise the retry counter to 2.
            Assert.Equal(1, ads.InterstitialRetryAttempt);
        }
        else if (format == AdFormat.Rewarded)
        {
            Assert.Equal(1, ads.RewardedRetryAttempt);
        }
    }

    [Fact]
    public void AServiceThatIsGoneHandlesNoEventOfAnyFormat()
    {
        var ads = fx.Start(a => a._Logs = true);
        fx.World.DestroyNow(ads.SceneObject);
        fx.ClearLog();

        var info = new AdInfo("u", "f", "n", "", 0.5);
        var error = new AdErrorInfo(AdErrorCode.NoFill, "none");
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            var events = fx.Mediation.Events(format);
            // Only two events have their counts checked. The others are covered by raising them
            // and expecting an empty log.
            Assert.Equal((0, 0), (events.LoadedHandlerCount, events.RevenuePaidHandlerCount));
            events.RaiseLoaded("u", info);
            events.RaiseLoadFailed("u", error);
            events.RaiseDisplayed("u", info);
            events.RaiseDisplayFailed("u", error, info);
            events.RaiseClicked("u", info);
            events.RaiseHidden("u", info);
            events.RaiseRevenuePaid("u", info);
            events.RaiseReceivedReward("u", new AdReward("coins", 1), info);
        }

        // Initialization may be reported after the service has gone, and that must find no handler
        // either.
        fx.Mediation.ReportInitialized();
        Assert.Equal(0, fx.Mediation.SdkInitializedHandlerCount);
        Assert.Empty(fx.Lines);
    }
}
