/*
 * Checks how the ads manager fetches its remote settings, which values it accepts, and what it
 * does when a fetch fails. A test fills the fake remote service first and builds the manager
 * afterwards, because the fetch starts as the manager starts; running the host then lets the fetch
 * finish. Results are read from the manager's fields and from the log, whose lines and levels are
 * part of what is tested. The last tests read single values without a world.
 */
using HouseEscape.Engine.Logging;
using HouseEscape.Game.Ads;
using HouseEscape.TestDoubles;

namespace HouseEscape.Game.Tests.Ads;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly AdsFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The columns are the fetch outcome, the status and reason the service reports, the expected
    /// log lines in order, whether values are read, and whether a retry is left running. A canceled
    /// or faulted fetch reads nothing even though the status says Success, and only these two
    /// retry. A completed fetch with a failed or pending status waits for no retry.
    /// </summary>
    public static TheoryData<FetchOutcome, LastFetchStatus, FetchFailureReason, string[], bool, bool> Outcomes => new()
    {
        { FetchOutcome.Completed, LastFetchStatus.Success, FetchFailureReason.Error, ["Fetch completed successfully!"], true, false },
        { FetchOutcome.Canceled, LastFetchStatus.Success, FetchFailureReason.Error, ["Fetch canceled.", "Firebase Local Json Activated", "Fetch failed for unknown reason"], false, true },
        { FetchOutcome.Faulted, LastFetchStatus.Success, FetchFailureReason.Error, ["Fetch encountered an error.", "Firebase Local Json Activated", "Fetch failed for unknown reason"], false, true },
        { FetchOutcome.Completed, LastFetchStatus.Failure, FetchFailureReason.Throttled, ["Fetch completed successfully!", "Firebase Local Json Activated", "Fetch throttled until 01/01/2026 21:00:00"], false, false },
        { FetchOutcome.Completed, LastFetchStatus.Failure, FetchFailureReason.Invalid, ["Fetch completed successfully!", "Firebase Local Json Activated"], false, false },
        { FetchOutcome.Completed, LastFetchStatus.Pending, FetchFailureReason.Error, ["Fetch completed successfully!", "Latest Fetch call still pending."], false, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EveryFetchOutcomeIsLoggedStartsTheAdNetworkAndReadsOnlyOnSuccess(
        FetchOutcome outcome, LastFetchStatus status, FetchFailureReason reason, string[] expected, bool read, bool retry)
    {
        fx.Remote.Outcome = outcome;
        fx.Remote.Status = status;
        fx.Remote.Reason = reason;
        // The switch turns true only if the values are read, so it shows the reading separately
        // from the completed flag.
        fx.Remote.Values["GameSwitch"] = "true";
        var ads = fx.Build();
        // Shorter than the 5 s between retries, so the log holds the lines of one fetch only.
        fx.Host.RunSeconds(1f);

        // Keeps the fetch lines in their logged order and drops the rest, such as the activation
        // line that follows a successful read.
        var fetchLines = fx.Lines.Where(l => l.StartsWith("Fetch", StringComparison.Ordinal) || l.StartsWith("Firebase", StringComparison.Ordinal) || l.StartsWith("Latest", StringComparison.Ordinal));
        Assert.Equal(expected, fetchLines);
        Assert.Equal(read, ads.isFetchCompleted);
        Assert.Equal(read, ads.isGameSwitch);
        Assert.Equal(retry, ads.IsFetchRetryRunning);
        // Holds in every row: the ad network must not depend on the fetch.
        Assert.True(fx.World.State.Get<AdsRunState>().isAdsInitializeReady);
    }

    [Fact]
    public void ValuesAreReadRightAfterActivationIsAskedAndTheActivationLineFollows()
    {
        fx.Remote.Values["AdsDelay"] = "5";
        fx.Build();
        fx.Host.RunSeconds(1f);
        var lines = fx.Lines;
        var read = lines.IndexOf("adsDelayTime5");
        var activated = lines.IndexOf("Remote data loaded and ready (last fetch time 01/01/2026 20:00:00).");
        // A missing line has index -1, which falls outside the range or empties it, so the check
        // fails on absence as well as on wrong order.
        Assert.InRange(read, 0, activated - 1);
        // A cache time of zero makes the service ask for new values instead of answering with
        // stored ones.
        Assert.Equal(TimeSpan.Zero, Assert.Single(fx.Remote.CacheExpirations));
    }

    [Fact]
    public void TheSixValuesAreReadByTheirExactKeyNamesAndLoggedAtErrorLevel()
    {
        fx.Remote.Values["AdsStatus"] = "false";
        fx.Remote.Values["ResetTimerAd"] = "true";
        fx.Remote.Values["GameSwitch"] = "true";
        fx.Remote.Values["AdsDelay"] = "5";
        fx.Remote.Values["TimerAdMM"] = "45";
        // Differs from the real key only in its first letter. The 999 must be ignored and the 90
        // taken, so keys are compared with their case.
        fx.Remote.Values["TimerAdGP"] = "999";
        fx.Remote.Values["timerAdGP"] = "90";
        var ads = fx.Build();
        fx.Host.RunSeconds(1f);

        Assert.False(ads.isAdsStatus);
        Assert.True(ads.isResetTimerAd && ads.isGameSwitch);
        Assert.Equal((5f, 45f, 90f), (ads.adsDelayTime, ads.timerAdMM, ads.timerAdGP));
        Assert.Equal(
            ["isAdsStatusFalse", "isResetTimerAdTrue", "isGameSwitchTrue", "adsDelayTime5", "timerAdMM45", "timerAdGP90"],
            fx.Errors);
        // All seven entries are kept in the fetched map, although only six of them are applied.
        Assert.Equal(7, ads.fetchValue!.Count);
    }

    /// <summary>
    /// An empty answer is still a successful fetch: it counts as done, starts no retry and leaves
    /// the 42 s from the scene in force.
    /// </summary>
    [Fact]
    public void AnEmptyMapMarksTheFetchDoneAndChangesNothing()
    {
        var ads = fx.Build(a => a.timerAdGP = 42f);
        fx.Host.RunSeconds(1f);
        Assert.True(ads.isFetchCompleted);
        Assert.True(ads.isAdsStatus);
        Assert.Equal(42f, ads.timerAdGP);
        Assert.False(ads.IsFetchRetryRunning);
    }

    /// <summary>
    /// Values are applied in the order the map holds them. GameSwitch comes before the bad entry
    /// and is kept; TimerAdMM comes after it and never reaches the manager, so its 45 is not taken.
    /// </summary>
    [Fact]
    public void AValueThatIsNotABooleanStopsTheReadingAndKeepsWhatWasSet()
    {
        fx.Remote.Values["GameSwitch"] = "true";
        fx.Remote.Values["AdsStatus"] = "maybe";
        fx.Remote.Values["TimerAdMM"] = "45";
        var ads = fx.Build();
        fx.Host.RunSeconds(1f);
        Assert.True(ads.isGameSwitch);
        Assert.Equal(30f, ads.timerAdMM);
        Assert.Contains(fx.World.MemoryLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("maybe", StringComparison.Ordinal));
    }

    // The scene's values before the fetch: 4 s cool-down, 43 s menu and 42 s gameplay countdowns.
    [Theory]
    [InlineData("timerAdGP", "0", 4f, 43f, 42f)]
    [InlineData("timerAdGP", "-30", 4f, 43f, 42f)]
    [InlineData("timerAdGP", "4", 4f, 43f, 42f)]
    [InlineData("timerAdGP", "86401", 4f, 43f, 42f)]
    [InlineData("timerAdGP", "9223372036854775807", 4f, 43f, 42f)]
    [InlineData("TimerAdMM", "0", 4f, 43f, 42f)]
    [InlineData("TimerAdMM", "-1", 4f, 43f, 42f)]
    [InlineData("AdsDelay", "-1", 4f, 43f, 42f)]
    [InlineData("AdsDelay", "100000", 4f, 43f, 42f)]
    [InlineData("timerAdGP", "5", 4f, 43f, 5f)]
    [InlineData("TimerAdMM", "86400", 4f, 86400f, 42f)]
    [InlineData("AdsDelay", "0", 0f, 43f, 42f)]
    public void RemoteTimersOutOfRangeAreRefusedWithAWarningAndTheValueInForceKept(string key, string text, float delay, float menu, float gameplay)
    {
        // The rows mark the edges of the accepted ranges: 4 is refused and 5 taken for the
        // gameplay timer, 86400 taken for the menu and 86401 refused for gameplay, and 0 is
        // allowed only for the cool-down. The largest long still parses, so it is the range check
        // that refuses it.
        fx.Remote.Values[key] = text;
        var ads = fx.Build(a => (a.adsDelayTime, a.timerAdMM, a.timerAdGP) = (4f, 43f, 42f));
        fx.Host.RunSeconds(1f);

        Assert.Equal((delay, menu, gameplay), (ads.adsDelayTime, ads.timerAdMM, ads.timerAdGP));
        // A row whose expected values differ from the scene's is one where the remote value was
        // accepted.
        var taken = (delay, menu, gameplay) != (4f, 43f, 42f);
        // The spaces around the text keep a short value such as "4" from matching inside a longer
        // number.
        Assert.Equal(taken ? 0 : 1, fx.World.MemoryLog.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Remote value", StringComparison.Ordinal) && e.Message.Contains(" " + text + " ", StringComparison.Ordinal)));
        // Only an accepted value is logged at error level, as its name followed by the number, for
        // example "timerAdGP5".
        Assert.Equal(taken, fx.Errors.Any(e => e.EndsWith(text, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RemovedAdsStayOffWhateverTheRemoteMapHolds(bool emptyMap)
    {
        // Stored before the start, as a purchase from an earlier run would be. It must win over a
        // remote AdsStatus of true.
        fx.World.Preferences.SetInt(AdsManager.RemoveAdsKey, 1);
        if (!emptyMap)
        {
            fx.Remote.Values["AdsStatus"] = "true";
        }

        var ads = fx.Start();
        Assert.False(ads.isAdsStatus);
        Assert.All(fx.Mediation.Loads, l => Assert.Equal(AdFormat.Rewarded, l.Format));
    }

    [Fact]
    public void FailedFetchesKeepOneRetryEveryFiveSecondsUntilValuesAreRead()
    {
        fx.Remote.Outcome = FetchOutcome.Faulted;
        var ads = fx.Build();
        fx.Host.RunSeconds(1f);
        Assert.Equal(1, fx.Remote.FetchCount);

        // The first fetch is followed by one every 5 s, so by 21 s there are four more, five in
        // all. Retries that piled up would give a higher count.
        fx.Host.RunSeconds(20f);
        Assert.Equal(5, fx.Remote.FetchCount);

        fx.Remote.Outcome = FetchOutcome.Completed;
        fx.Remote.Values["GameSwitch"] = "true";
        // Covers the retry due at about 25 s, which now succeeds and ends the series.
        fx.Host.RunSeconds(5f);
        Assert.True(ads.isGameSwitch);
        var fetches = fx.Remote.FetchCount;
        fx.Host.RunSeconds(30f);
        Assert.Equal(fetches, fx.Remote.FetchCount);
        Assert.False(ads.IsFetchRetryRunning);
    }

    [Fact]
    public void WithoutARemoteServiceTheAdNetworkStillStarts()
    {
        // Registers everything by hand except the remote service. Its absence is handled like a
        // faulted fetch, with one extra log line that names the cause.
        using var bare = new AdsFixture(registerServices: false);
        bare.World.Services.Register<IAdMediation>(bare.Mediation);
        bare.World.Services.Register<IAnalytics>(bare.Services.Analytics);
        bare.World.Services.Register<IAttribution>(bare.Services.Attribution);
        bare.Start();
        Assert.True(bare.World.State.Get<AdsRunState>().isAdsInitializeReady);
        Assert.Contains("Fetch encountered an error.", bare.Lines);
        Assert.Single(bare.World.MemoryLog.Entries, e => e.Message.StartsWith("No remote configuration", StringComparison.Ordinal));
    }

    /// <summary>
    /// Case does not matter and "1" counts as true.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("False", false)]
    [InlineData("1", true)]
    [InlineData("", false)]
    public void RemoteBooleansReadCommonSpellings(string text, bool expected) =>
        Assert.Equal(expected, new RemoteConfigValue(text).BooleanValue);

    /// <summary>
    /// The point is the decimal sign whatever the machine's language, so "30.0" gives 30. Empty
    /// text gives 0 instead of an error.
    /// </summary>
    [Theory]
    [InlineData("30", 30)]
    [InlineData("30.0", 30)]
    [InlineData("", 0)]
    public void RemoteNumbersReadWithTheInvariantCulture(string text, long expected) =>
        Assert.Equal(expected, new RemoteConfigValue(text).LongValue);

    /// <summary>
    /// Text that is neither empty nor a number is an error, not a silent 0.
    /// </summary>
    [Fact]
    public void RemoteTextThatIsNoNumberThrows() =>
        Assert.Throws<FormatException>(() => new RemoteConfigValue("ten").LongValue);
}
