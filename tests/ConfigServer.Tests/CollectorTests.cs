/*
 * Tests the collector over HTTP: which lines of a batch it accepts, counts as duplicates or
 * refuses, when it rejects a whole batch, and when it asks for a token. PostAsync sends the lines
 * and turns the answer into a tuple of status and counts. CountAsync then opens the server's
 * SQLite file directly, so what was stored is checked apart from what the server answered. The
 * start-up rule for tokens is tested on the option parser alone, with no server.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using HouseEscape.ConfigServer.Storage;

namespace HouseEscape.ConfigServer.Tests;

public sealed class CollectorTests
{
    [Fact]
    public async Task ABatchIsStoredByIdRefusingOnlyItsMalformedLines()
    {
        await using var server = await RunningServer.StartAsync();
        // Eight lines, each broken in its own way: not JSON, not an object, no event name, an
        // unreadable time, a numeric id, an empty id, cut off midway, and over 70,000 characters
        // long.
        string[] malformed =
        [
            "not json",
            "[1,2]",
            """{"stream":"analytics","time":"2026-01-01T00:00:00Z","parameters":{}}""",
            """{"stream":"analytics","time":"yesterday","event":"x"}""",
            """{"stream":"analytics","event":"x","_id":42}""",
            """{"stream":"analytics","event":"x","_id":""}""",
            """{"stream":"analytics","event":"ad_impression","parameters":{"value":""",
            "{\"event\":\"x\",\"pad\":\"" + new string('p', 70_000) + "\"}",
        ];
        string[] good = [Lines.Impression(0), Lines.Impression(300), """{"stream":"analytics","event":"Btn_Settings","parameters":{}}"""];

        // The last line repeats the id of the first, so this batch gives 3 accepted, 1 duplicate
        // and 8 refused.
        var first = await PostAsync(server, [.. good, .. malformed, Lines.Impression(0)]);
        var resent = await PostAsync(server, good);

        Assert.Equal((HttpStatusCode.OK, 3, 1, malformed.Length), first);
        // The two impressions are known by their ids, but the Btn_Settings line has none to match
        // and is stored again: 3 + 1 = 4 events below.
        Assert.Equal((HttpStatusCode.OK, 1, 2, 0), resent);
        Assert.Equal(4, await CountAsync(server));
        var dashboard = await server.Http.GetStringAsync("api/dashboard");
        Assert.Contains($"\"refused\":{malformed.Length}", dashboard, StringComparison.Ordinal);
    }

    /// <summary>
    /// One case has many short lines (1,001, about 50 KB in all), the other only two lines but
    /// about 1.2 MB. Either must fail as a whole, not line by line.
    /// </summary>
    [Theory]
    [InlineData(1001, 10)]
    [InlineData(2, 600_000)]
    public async Task ABatchOverTheLimitsIs413AndNothingOfItIsStored(int lines, int padding)
    {
        await using var server = await RunningServer.StartAsync();
        var pad = new string('x', padding);
        var body = Enumerable.Range(0, lines).Select(i => $$"""{"event":"e","p":"{{pad}}","_id":"analytics:a:{{i}}"}""");

        var (status, _, _, _) = await PostAsync(server, body.ToArray());

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Equal(0, await CountAsync(server));
    }

    [Fact]
    public async Task WithATokenSetTheCollectorAndTheEditorAskForIt()
    {
        var token = Convert.ToHexString(Guid.NewGuid().ToByteArray());
        await using var server = await RunningServer.StartAsync(o => o.Token = token);

        var none = await PostAsync(server, [Lines.Impression(0)]);
        // Ends with the right token, so a comparison that only looked at the end would let it
        // through and fail the test.
        var wrong = await PostAsync(server, [Lines.Impression(0)], "wrong-" + token);
        var right = await PostAsync(server, [Lines.Impression(0)], token);
        using var values = await server.Http.GetAsync("api/values");
        using var config = await server.Http.GetAsync("config");

        Assert.Equal(HttpStatusCode.Unauthorized, none.Status);
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.Status);
        Assert.Equal((HttpStatusCode.OK, 1, 0, 0), right);
        Assert.Equal(HttpStatusCode.Unauthorized, values.StatusCode);
        // The config stays readable without a token, unlike the values API and the collector.
        Assert.Equal(HttpStatusCode.OK, config.StatusCode);
        Assert.Equal(1, await CountAsync(server));
    }

    /// <summary>
    /// An empty error marks a case that must parse. Listening on every address needs a token of at
    /// least 16 characters, while the last case names no address and needs none.
    /// </summary>
    [Theory]
    [InlineData("--listen 0.0.0.0", null, "needs a token")]
    [InlineData("--listen ::", null, "needs a token")]
    [InlineData("--listen 0.0.0.0", "short", "shorter than 16")]
    [InlineData("--listen 0.0.0.0", "a-token-long-enough-1234", "")]
    [InlineData("--port 0", null, "")]
    public void OffLoopbackTheServerStartsOnlyWithAToken(string args, string? tokenInEnvironment, string error)
    {
        // The environment is passed in as a function, so the cases never touch the real process
        // environment.
        var options = ConfigServerOptions.Parse(
            args.Split(' '),
            name => name == ConfigServerOptions.TokenVariable ? tokenInEnvironment : null,
            out var problem);

        Assert.Equal(error.Length == 0, options is not null);
        Assert.Contains(error, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Any status but 200 comes back with zero counts and its body unread, so callers must check
    /// the status before trusting a zero.
    /// </summary>
    internal static async Task<(HttpStatusCode Status, int Accepted, int Duplicates, int Refused)> PostAsync(RunningServer server, string[] lines, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "collect")
        {
            Content = new StringContent(string.Join('\n', lines) + "\n", Encoding.UTF8, "application/x-ndjson"),
        };
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        using var response = await server.Http.SendAsync(request);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            return (response.StatusCode, 0, 0, 0);
        }

        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var root = answer.RootElement;
        return (response.StatusCode, root.GetProperty("accepted").GetInt32(), root.GetProperty("duplicates").GetInt32(), root.GetProperty("refused").GetInt32());
    }

    internal static async Task<long> CountAsync(RunningServer server)
    {
        await using var store = await EventStore.OpenSqliteAsync(Path.Combine(server.Options.DataDir, EventStore.SqliteFileName));
        return await store.CountEventsAsync();
    }
}
