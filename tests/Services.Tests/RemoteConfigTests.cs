/*
 * Runs HttpRemoteConfig against a loopback HTTP server and checks what a fetch and an activation
 * leave behind. A test sets the server's handler, builds a World and a client on the server's
 * address, fetches, and then reads Info, AllValues or the server's request count. A fetch only
 * brings values in; ActivateAsync makes them visible in AllValues, so tests that read values call
 * it in between. A cache expiration of zero forces a fresh request where the cache would otherwise
 * answer.
 */
using HouseEscape.Engine;
using HouseEscape.Game.Ads;
using HouseEscape.Services.RemoteConfig;
using Microsoft.AspNetCore.Http;

namespace HouseEscape.Services.Tests;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// The order of the keys is part of the data, because the first test compares AllValues.Keys
    /// with it as a sequence. All six values are JSON strings, so BooleanValue and LongValue have
    /// to parse them from text.
    /// </summary>
    private const string SixValues = """{"values":{"AdsStatus":"false","ResetTimerAd":"true","GameSwitch":"true","AdsDelay":"5","TimerAdMM":"20","timerAdGP":"45"}}""";

    [Fact]
    public async Task AFetchReadsTheValuesInTheServicesOrderAndActivationTakesEffectAtOnce()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Handler = LoopbackServer.Answer(200, SixValues);
        using var world = new World();
        // The query string is there to show that the logged address is printed without it.
        using var remote = new HttpRemoteConfig(world, server.Url + "?key=Secret123", TimeSpan.FromSeconds(10));

        await remote.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Success, remote.Info.LastFetchStatus);
        // A successful fetch alone must not change what the game sees; the values wait for the
        // activation.
        Assert.Empty(remote.AllValues);
        // The log is read after one step of 0.016 s, about a frame at 60 a second, so a line
        // written only during a step still counts.
        world.Step(0.016f);
        Assert.Contains($"Remote configuration: fetched 6 values from {server.Url}.", world.MemoryLog.Messages);
        Assert.DoesNotContain(world.MemoryLog.Messages, m => m.Contains("Secret123", StringComparison.Ordinal));

        var activation = remote.ActivateAsync();
        // The game reads the values right after asking, before the activation's task is looked at.
        Assert.Equal(["AdsStatus", "ResetTimerAd", "GameSwitch", "AdsDelay", "TimerAdMM", "timerAdGP"], remote.AllValues.Keys);
        Assert.False(remote.AllValues["AdsStatus"].BooleanValue);
        Assert.Equal(45, remote.AllValues["timerAdGP"].LongValue);
        Assert.True(await activation);
        Assert.NotEqual(DateTime.MinValue, remote.Info.FetchTime);
    }

    /// <summary>
    /// Each row holds the status, the body, the delay in seconds and the expected exception. The
    /// client in the test waits 0.5 s, so only the last row, delayed by 3 s, times out; its status
    /// and body are good, which leaves the delay as the one cause. The three undelayed rows with
    /// status 200 fail on the body: broken JSON, no "values" object, and a value that is itself an
    /// object.
    /// </summary>
    public static TheoryData<int, string, double, Type> Faults => new()
    {
        { 500, """{"error":"boom"}""", 0, typeof(HttpRequestException) },
        { 200, "{ not json", 0, typeof(FormatException) },
        { 200, """{"other":{}}""", 0, typeof(FormatException) },
        { 200, """{"values":{"AdsStatus":{"nested":true}}}""", 0, typeof(FormatException) },
        { 200, SixValues, 3, typeof(TimeoutException) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task ABadAnswerFaultsTheFetchReportsAnErrorAndKeepsTheValues(int status, string body, double delaySeconds, Type expected)
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Handler = LoopbackServer.Answer(200, SixValues);
        using var world = new World();
        using var remote = new HttpRemoteConfig(world, server.Url, TimeSpan.FromSeconds(0.5));
        // A good round first gives the client values to keep; the last assertion looks for its
        // "20" again.
        await remote.FetchAsync(TimeSpan.Zero);
        await remote.ActivateAsync();

        server.Handler = LoopbackServer.Answer(status, body, TimeSpan.FromSeconds(delaySeconds));
        // The task is kept in a variable so that IsFaulted can be read afterwards. A canceled task
        // would throw when awaited too, and only this check tells the two apart.
        var fetch = remote.FetchAsync(TimeSpan.Zero);
        var e = await Assert.ThrowsAnyAsync<Exception>(() => fetch);

        // ThrowsAnyAsync lets every exception through, and IsType then demands the exact type, so
        // a subclass fails the test.
        Assert.IsType(expected, e);
        Assert.True(fetch.IsFaulted);
        Assert.Equal(LastFetchStatus.Failure, remote.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, remote.Info.LastFetchFailureReason);
        // The failed fetch left nothing new to activate, so the answer is false and the earlier
        // values stay.
        Assert.False(await remote.ActivateAsync());
        Assert.Equal("20", remote.AllValues["TimerAdMM"].StringValue);
    }

    [Fact]
    public async Task TheFetchTimeoutRunsOnTheWorldsWallClock()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Handler = LoopbackServer.Answer(200, SixValues, TimeSpan.FromSeconds(30));
        // This clock moves only when Advance is called, so the timeout cannot depend on how fast
        // the test machine is.
        var wall = new Engine.Time.ManualClock(DateTimeOffset.UnixEpoch);
        using var world = new World(new WorldOptions { WallClock = wall });
        using var remote = new HttpRemoteConfig(world, server.Url, TimeSpan.FromSeconds(2));

        var fetch = remote.FetchAsync(TimeSpan.Zero);
        // Real time passes here while the manual clock stands still, so the fetch must still be
        // open afterwards.
        await Task.Delay(300, TestContext.Current.CancellationToken);
        Assert.False(fetch.IsCompleted);
        wall.Advance(TimeSpan.FromSeconds(2));
        await Assert.ThrowsAsync<TimeoutException>(() => fetch.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task ASlowAnswerWithinTheTimeoutIsASuccess()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Handler = LoopbackServer.Answer(200, SixValues, TimeSpan.FromSeconds(0.4));
        using var world = new World();
        using var remote = new HttpRemoteConfig(world, server.Url, TimeSpan.FromSeconds(5));

        await remote.FetchAsync(TimeSpan.Zero);

        Assert.Equal(LastFetchStatus.Success, remote.Info.LastFetchStatus);
    }

    [Fact]
    public async Task AThrottledAnswerCompletesTheTaskAndNoRequestGoesOutUntilTheThrottleEnds()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Handler = c =>
        {
            c.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            // Retry-After is given in seconds, so the throttle should end about two minutes from
            // now.
            c.Response.Headers.RetryAfter = "120";
            return Task.CompletedTask;
        };
        using var world = new World();
        using var remote = new HttpRemoteConfig(world, server.Url, TimeSpan.FromSeconds(5));

        // The await returns without an exception: a throttled fetch completes normally, unlike the
        // faults above, and only Info tells that it failed.
        await remote.FetchAsync(TimeSpan.Zero);
        var info = remote.Info;
        Assert.Equal(LastFetchStatus.Failure, info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Throttled, info.LastFetchFailureReason);
        // The end time is compared in UTC. Of the 120 seconds, up to 20 may have been used up by a
        // slow run, and one second above allows for rounding.
        Assert.InRange((info.ThrottledEndTime - DateTime.UtcNow).TotalSeconds, 100, 121);

        // An expiration of zero rules out the cache, so a request count that stays at 1 shows that
        // the throttle held the second fetch back.
        await remote.FetchAsync(TimeSpan.Zero);
        Assert.Equal(1, server.Requests);
        Assert.Equal(FetchFailureReason.Throttled, remote.Info.LastFetchFailureReason);
    }

    [Fact]
    public async Task AFetchWhileAnotherIsOutCompletesAtOnceAndTheRecordSaysPending()
    {
        await using var server = await LoopbackServer.StartAsync();
        // The handler waits on this source, so the first fetch is certain to be still out when the
        // second one starts.
        var release = new TaskCompletionSource();
        server.Handler = async c =>
        {
            await release.Task;
            await LoopbackServer.Answer(200, SixValues)(c);
        };
        using var world = new World();
        using var remote = new HttpRemoteConfig(world, server.Url, TimeSpan.FromSeconds(10));

        var first = remote.FetchAsync(TimeSpan.Zero);
        var second = remote.FetchAsync(TimeSpan.Zero);

        // Checked before anything is awaited: the second call must return a task that is already
        // complete, while Info still describes the first fetch.
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Pending, remote.Info.LastFetchStatus);
        release.SetResult();
        await first;
        Assert.Equal(LastFetchStatus.Success, remote.Info.LastFetchStatus);
    }

    [Fact]
    public async Task WithoutAnAddressTheSixShippedValuesAreFetchedWithTheGameSwitchOff()
    {
        using var world = new World();
        using var remote = new HttpRemoteConfig(world, "", TimeSpan.FromSeconds(1));

        await remote.FetchAsync(TimeSpan.Zero);
        await remote.ActivateAsync();

        Assert.Equal(["AdsStatus", "ResetTimerAd", "GameSwitch", "AdsDelay", "TimerAdMM", "timerAdGP"], remote.AllValues.Keys);
        Assert.True(remote.AllValues["AdsStatus"].BooleanValue);
        Assert.False(remote.AllValues["GameSwitch"].BooleanValue);
        // The 180 differs from the 45 in SixValues, which tells the shipped values from the served
        // ones.
        Assert.Equal(180, remote.AllValues["timerAdGP"].LongValue);
    }

    [Fact]
    public async Task ACacheYoungerThanTheExpirationAnswersWithoutARequest()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Handler = LoopbackServer.Answer(200, SixValues);
        using var world = new World();
        using var remote = new HttpRemoteConfig(world, server.Url, TimeSpan.FromSeconds(10));

        await remote.FetchAsync(TimeSpan.Zero);
        // The first fetch sends request 1. This one accepts a cache up to an hour old and sends
        // none, and the next accepts no age at all and sends request 2.
        await remote.FetchAsync(TimeSpan.FromHours(1));
        await remote.FetchAsync(TimeSpan.Zero);

        Assert.Equal(2, server.Requests);
    }
}
