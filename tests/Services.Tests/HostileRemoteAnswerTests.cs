/*
 * Feeds the running game bad or redirecting configuration answers from a loopback server and
 * checks how the fetch ends and what reaches the log. A test sets the server's handler before it
 * builds the GameRun, whose settings point at the server's URL, then runs frames until the request
 * count or the log shows an outcome. The server counts requests on its own threads while the
 * game's frames run here, so the tests wait for conditions and not for a number of frames.
 */
using HouseEscape.Engine.Logging;
using HouseEscape.Services.Settings;
using Microsoft.AspNetCore.Http;

namespace HouseEscape.Services.Tests;

/// <summary>What a configuration server can send the running game, through its real fetch over HTTP.</summary>
public sealed class HostileRemoteAnswerTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each body is valid JSON with a root that is no object, so parsing succeeds and the check of
    /// the root's kind has to reject it. The kind also names the data folder, which keeps the cases
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "array")]
    [InlineData("\"values\"", "string")]
    [InlineData("null", "null")]
    [InlineData("42", "number")]
    public async Task AnAnswerThatIsNoObjectFailsItsFetchWithAReasonAndTheRetryFetchesAgain(string body, string kind)
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Handler = LoopbackServer.Answer(200, body);
        using var run = new GameRun(temp.File(kind), Settings(server.Url));

        // Before: the first fetch never finished, and every retry reported pending without a request.
        Assert.True(run.RunUntil(() => server.Requests >= 2), run.Log);
        Assert.Contains($"the answer is a JSON {kind}, not an object", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("Latest Fetch call still pending.", run.Log, StringComparison.Ordinal);
        // A second request proves the retry, and this proves that a rejected answer did not count
        // as a finished fetch.
        Assert.False(run.Ads.isFetchCompleted);
        // The ads must still start when the configuration cannot be had.
        Assert.True(run.RunUntil(() => run.Log.Contains("MAX SDK Initialized", StringComparison.Ordinal)), run.Log);
    }

    /// <summary>
    /// All four bodies parse as JSON objects. In the raw literals \n and \r are JSON escapes, so
    /// they turn into real line breaks when the answer is parsed, which is when they could split a
    /// log line.
    /// </summary>
    public static TheoryData<string, string> HostileTexts => new()
    {
        // A value that would write lines of its own, with a time and a level of the sender's choosing.
        { "forged-value", """{"values":{"GameSwitch":"maybe\n2026-01-01 20:00:00.000 [ERROR] forged\r\nmore"}}""" },
        { "forged-key", """{"values":{"Ads\n2026-01-01 20:00:00.000 [ERROR] forged":{"x":1}}}""" },
        { "huge-value", "{\"values\":{\"AdsStatus\":\"" + new string('x', 300_000) + "\"}}" },
        { "huge-key", "{\"values\":{\"" + new string('k', 300_000) + "\":[]}}" },
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public async Task TextFromTheServerReachesTheLogAsOneShortLine(string name, string body)
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Handler = LoopbackServer.Answer(200, body);
        var data = temp.File(name);
        using (var run = new GameRun(data, Settings(server.Url)))
        {
            // A hostile text may end in a completed or a failed fetch, so either outcome will do.
            // The request count makes sure the server was really asked.
            Assert.True(run.RunUntil(() => run.Log.Contains("MAX SDK Initialized", StringComparison.Ordinal) && server.Requests >= 1 && (run.Ads.isFetchCompleted || run.Log.Contains("failed:", StringComparison.Ordinal))), run.Log);
            run.Host.RunFrames(10);

            var messages = run.Host.World.MemoryLog.Messages.ToList();
            Assert.DoesNotContain(messages, m => m.Contains('\n', StringComparison.Ordinal) || m.Contains('\r', StringComparison.Ordinal));
            // The huge texts are 300,000 characters long, so one that was logged uncut would break
            // this limit by far.
            Assert.DoesNotContain(messages, m => m.Length > 1000);
            // Shows that the hostile text did reach the log, without which the two checks above
            // would pass on silence. It appears either cut, with a count of the rest, or with its
            // line break written out as a backslash and an n.
            Assert.Contains(messages, m => m.Contains("more characters)", StringComparison.Ordinal) || m.Contains("\\n2026", StringComparison.Ordinal));
        }

        var file = File.ReadAllLines(Path.Combine(data, "game.log"));
        // StartsWith matters: the forged text may stand escaped inside a line, but must not begin
        // one, where it would read as an entry of its own.
        Assert.DoesNotContain(file, l => l.StartsWith("2026-01-01 20:00:00.000 [ERROR] forged", StringComparison.Ordinal));
        Assert.DoesNotContain(file, l => l.Length > 1000);
    }

    [Fact]
    public async Task ARedirectToAnotherHostIsNotFollowedAndTheLogNamesIt()
    {
        await using var server = await LoopbackServer.StartAsync();
        await using var elsewhere = await LoopbackServer.StartAsync();
        elsewhere.Handler = LoopbackServer.Answer(200, """{"values":{"GameSwitch":"true"}}""");
        var other = new Uri(elsewhere.Url);
        // The first server's URL carries the loopback address and this one the name localhost, so
        // the host differs in its text as well as in its port, though both are this machine.
        var target = $"http://localhost:{other.Port}/config";
        server.Handler = c =>
        {
            c.Response.StatusCode = StatusCodes.Status302Found;
            c.Response.Headers.Location = target;
            return Task.CompletedTask;
        };
        using var run = new GameRun(temp.File("redirect"), Settings(server.Url));

        // The second request shows that the refused redirect ended the first fetch and let the
        // retry run, so the zero below is not just a matter of looking too early.
        Assert.True(run.RunUntil(() => server.Requests >= 2), run.Log);

        Assert.Equal(0, elsewhere.Requests);
        // The other server would have answered true, so false means that nothing of its answer was
        // used.
        Assert.False(run.Ads.isGameSwitch);
        // The closing bracket right after the port shows that the log gives the target's origin
        // without its path.
        Assert.Contains($"redirects to another host (http://localhost:{other.Port})", run.Log, StringComparison.Ordinal);
        Assert.Contains(run.Host.World.MemoryLog.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("redirects to another host", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ARedirectWithinTheSameHostIsFollowed()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Handler = c =>
        {
            if (c.Request.Path == "/config")
            {
                c.Response.StatusCode = StatusCodes.Status307TemporaryRedirect;
                // A relative location resolves against the address first asked, so host and port
                // stay the same and the second request arrives here with another path.
                c.Response.Headers.Location = "/config/v2";
                return Task.CompletedTask;
            }

            return LoopbackServer.Answer(200, """{"values":{"GameSwitch":"true"}}""")(c);
        };
        using var run = new GameRun(temp.File("same-host"), Settings(server.Url));

        Assert.True(run.RunUntil(() => run.Ads.isFetchCompleted), run.Log);
        Assert.True(run.Ads.isGameSwitch);
        // One request was redirected and one answered; a third would mean that the redirect was
        // fetched twice or the fetch repeated.
        Assert.Equal(2, server.Requests);
    }

    private static DeploymentSettings Settings(string url) => new()
    {
        RemoteConfigUrl = url,
        HouseAds = new HouseAdSettings { Seed = 7, InitDelaySeconds = 0.1 },
    };
}
