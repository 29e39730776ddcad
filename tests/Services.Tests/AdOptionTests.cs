/*
 * Checks that HostOptions.Parse collects repeated --ad values in the order given, and returns null
 * with a usage message for a format it does not know.
 */
using HouseEscape.Desktop;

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
        // A trailing --ad with no value after it is refused as well.
        Assert.Null(HostOptions.Parse(["--ad"], out _));
    }
}
