/*
 * Tests the editor's API for changing values, its history and the dashboard's HTML. Most tests
 * start a server, send a change through PutAsync and then look at the values file, the served
 * config or the history. A refused change must leave the file's text exactly as shipped. A saved
 * one must show up in the config and as the first history entry, from which it can be reverted.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using HouseEscape.ConfigServer.Collect;
using HouseEscape.ConfigServer.Storage;
using HouseEscape.ConfigServer.Web;

namespace HouseEscape.ConfigServer.Tests;

public sealed class EditorTests
{
    /// <summary>
    /// The value is raw JSON text, so "\"true\"" arrives as a string and 1 as a number, neither a
    /// boolean. 86401 is one above the limit for timerAdGP.
    /// </summary>
    [Theory]
    [InlineData("GameSwitch", "\"true\"")]
    [InlineData("GameSwitch", "1")]
    [InlineData("TimerAdMM", "4")]
    [InlineData("timerAdGP", "86401")]
    [InlineData("AdsDelay", "-1")]
    [InlineData("AdsDelay", "1.5")]
    [InlineData("AdsDelay", "\"90\"")]
    [InlineData("NoSuchValue", "1")]
    public async Task AValueOfTheWrongTypeOrRangeIsRefusedAndTheFileKept(string key, string value)
    {
        await using var server = await RunningServer.StartAsync();

        using var response = await PutAsync(server, key, value);

        // Either status counts as a refusal, since the cases mix bad values with a key that does
        // not exist.
        Assert.True(response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, response.StatusCode.ToString());
        Assert.Equal(RunningServer.ShippedValues, await File.ReadAllTextAsync(server.Options.ValuesPath));
    }

    [Fact]
    public async Task ASavedValueIsServedRecordedWithItsAddressAndRevertedInOneStep()
    {
        await using var server = await RunningServer.StartAsync();

        using (var saved = await PutAsync(server, "timerAdGP", "240"))
        {
            Assert.Equal(HttpStatusCode.OK, saved.StatusCode);
        }

        // The number 240 was sent, but the config serves each value as a string.
        Assert.Contains("\"timerAdGP\":\"240\"", await server.Http.GetStringAsync("config"), StringComparison.Ordinal);
        // The newest change comes first, so index 0 is the one just saved.
        var change = (await HistoryAsync(server))[0];
        Assert.Equal(("timerAdGP", "180", "240", "127.0.0.1"), (change.Key, change.OldValue, change.NewValue, change.Address));

        using var empty = Json("{}");
        using (var revert = await server.Http.PostAsync($"api/history/{change.Id}/revert", empty))
        {
            Assert.Equal(HttpStatusCode.OK, revert.StatusCode);
        }

        Assert.Contains("\"timerAdGP\":\"180\"", await server.Http.GetStringAsync("config"), StringComparison.Ordinal);
        // A revert does not erase the change: it adds an entry with old and new swapped (240 back
        // to 180) whose RevertsId names the change it undid.
        var undo = (await HistoryAsync(server))[0];
        Assert.Equal(("240", "180", change.Id), (undo.OldValue, undo.NewValue, undo.RevertsId));

        // The other values stay as they were written.
        Assert.Contains("\"AdsDelay\":\"90\"", await server.Http.GetStringAsync("config"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task AChangeFromAnotherSiteOrNotAsJsonIsRefused()
    {
        await using var server = await RunningServer.StartAsync();
        // The body is valid JSON; only its content type is wrong. The request below is the
        // reverse, proper JSON with a foreign Origin, so each rule is tested alone.
        using var form = new StringContent("{\"value\":true}", Encoding.UTF8, "text/plain");
        using var crossSite = new HttpRequestMessage(HttpMethod.Put, "api/values/GameSwitch") { Content = Json("{\"value\":true}") };
        crossSite.Headers.Add("Origin", "http://evil.example");

        using var plain = await server.Http.PutAsync("api/values/GameSwitch", form);
        using var foreign = await server.Http.SendAsync(crossSite);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, plain.StatusCode);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, foreign.StatusCode);
        Assert.Equal(RunningServer.ShippedValues, await File.ReadAllTextAsync(server.Options.ValuesPath));
    }

    [Fact]
    public void TheDashboardEncodesLabelsThatCameFromClients()
    {
        var label = "<script>alert(1)</script>";
        var data = new DashboardData(1, [new DashboardRow(label, 1, 0.5)], [], [], []);

        var html = DashboardSvg.Render(data, 0);

        Assert.DoesNotContain("<script>", html, StringComparison.Ordinal);
        // Finding the encoded text shows that the label was kept and escaped, not just dropped.
        Assert.Contains("&lt;script&gt;", html, StringComparison.Ordinal);
    }

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    /// <summary>
    /// The web defaults match property names without regard to case, so the API's JSON names fit
    /// ValueChange.
    /// </summary>
    private static readonly JsonSerializerOptions Web = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// The value is inserted as it stands: 240 gives {"value":240}, while "90" with its quotes
    /// gives {"value":"90"}. The caller disposes the response.
    /// </summary>
    private static async Task<HttpResponseMessage> PutAsync(RunningServer server, string key, string value)
    {
        using var body = Json($"{{\"value\":{value}}}");
        return await server.Http.PutAsync($"api/values/{key}", body);
    }

    private static async Task<List<ValueChange>> HistoryAsync(RunningServer server)
    {
        using var document = JsonDocument.Parse(await server.Http.GetStringAsync("api/history"));
        return document.RootElement.GetProperty("changes").Deserialize<List<ValueChange>>(Web)!;
    }
}
