/*
 * Tests the event store directly, without HTTP, running each test once on SQLite and once on
 * PostgreSQL. Each test asks Databases for a fresh place, opens a store there and inserts lines
 * that Parse has turned into events. It then checks the counts, the dashboard sums, the migration
 * or the raw columns. xUnit makes a new instance of the class for each case, so no events carry
 * over between them.
 */
using HouseEscape.ConfigServer.Collect;
using HouseEscape.ConfigServer.Storage;

namespace HouseEscape.ConfigServer.Tests;

public sealed class EventStoreTests : IAsyncDisposable
{
    /// <summary>
    /// A fixed time of receipt, so no result depends on the clock.
    /// </summary>
    private static readonly DateTimeOffset Received = new(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
    private readonly Databases databases = new();

    /// <summary>
    /// Runs after the test method, whose own store is closed by then, so the schema or file is no
    /// longer in use.
    /// </summary>
    public ValueTask DisposeAsync() => databases.DisposeAsync();

    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task AnIdIsStoredOnceAndLinesWithoutOneEachAsNew(StoreKind kind)
    {
        await using var store = await Databases.OpenAsync(kind, await databases.FreshAsync(kind));
        var noId = """{"stream":"analytics","time":"2026-01-01T10:00:00Z","event":"Btn_Settings","parameters":{}}""";

        var first = await store.InsertAsync(Parse(Lines.Impression(0), Lines.Impression(320), noId), "127.0.0.1", Received);
        var again = await store.InsertAsync(Parse(Lines.Impression(320), Lines.Impression(640), noId), "127.0.0.1", Received);

        Assert.Equal(new BatchResult(3, 0), first);
        // Impression 320 is already stored, so it is the one duplicate; 640 and the line without
        // an id are new. That makes 3 + 2 = 5 events.
        Assert.Equal(new BatchResult(2, 1), again);
        Assert.Equal(5, await store.CountEventsAsync());
    }

    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task TheDashboardSumsImpressionsRevenueAndSessions(StoreKind kind)
    {
        await using var store = await Databases.OpenAsync(kind, await databases.FreshAsync(kind));
        await store.InsertAsync(
            Parse(
                Lines.Impression(1, "BANNER", "unit-a", 0.001),
                Lines.Impression(2, "BANNER", "unit-a", 0.003),
                Lines.Impression(3, "INTER", "unit-b", 0.02, day: "2026-01-02"),
                Lines.Start(1),
                Lines.Start(2, day: "2026-01-02"),
                Lines.Rendered(3, rendered: true),
                Lines.Rendered(4, rendered: false)),
            null,
            Received);

        var data = await store.ReadDashboardAsync();

        Assert.Equal(7, data.TotalEvents);
        var banner = Assert.Single(data.ByFormat, r => r.Label == "BANNER");
        Assert.Equal(2, banner.Impressions);
        Assert.Equal(0.004, banner.Revenue, 9);
        // Revenue per thousand impressions: 0.001 + 0.003 = 0.004 over 2 impressions, times 1,000,
        // is 2.0.
        Assert.Equal(2.0, banner.Ecpm, 9);
        Assert.Equal(["unit-a", "unit-b"], data.ByPlacement.Select(r => r.Label));
        Assert.Equal([("2026-01-01", 2L), ("2026-01-02", 1L)], data.ByDay.Select(r => (r.Label, r.Impressions)));

        // The attribution stream's impression reports give fill; they are not counted as impressions again.
        var day1 = Assert.Single(data.Sessions, s => s.Day == "2026-01-01");
        // One session start and two impressions fall on this day. One of the two Rendered lines
        // was rendered, so fill is 1 / 2 = 0.5.
        Assert.Equal((1L, 2L, 0.5), (day1.Sessions, day1.Impressions, day1.Fill));
        Assert.Equal(2.0, day1.ImpressionsPerSession);
    }

    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task AnOlderSchemaIsMigratedAndKeepsItsEvents(StoreKind kind)
    {
        var where = await databases.FreshAsync(kind);
        // The block closes the version 1 store before the same place is opened again at the latest
        // version, which is when the migration runs.
        await using (var old = await Databases.OpenAsync(kind, where, upToVersion: 1))
        {
            Assert.Equal(1, old.SchemaVersion);
            await old.InsertAsync(Parse(Lines.Impression(0)), null, Received);
        }

        await using var store = await Databases.OpenAsync(kind, where);
        var change = await store.RecordValueChangeAsync(Received, "10.0.0.7", "GameSwitch", "false", "true", null);

        Assert.Equal(SchemaMigrations.Latest, store.SchemaVersion);
        Assert.Equal(1, await store.CountEventsAsync());
        Assert.Equal(change, await store.FindChangeAsync(change.Id));
        // The same impression is still a duplicate, so the migration kept the event's id as well
        // as its row.
        Assert.Equal(new BatchResult(0, 1), await store.InsertAsync(Parse(Lines.Impression(0)), null, Received));
    }

    [Theory]
    [MemberData(nameof(Databases.Kinds), MemberType = typeof(Databases))]
    public async Task TheEventsColumnsHoldTheLinesFieldsAndTheRawLine(StoreKind kind)
    {
        var where = await databases.FreshAsync(kind);
        await using var store = await Databases.OpenAsync(kind, where);
        // Puts a country and a game version in front of the currency field. If the line had no
        // such field, Replace would change nothing and the check for "DE" below would fail.
        var line = Lines.Impression(42, "MREC", "unit-m", 0.0025).Replace("\"currency\"", "\"country\":\"DE\",\"game_version\":\"1.4\",\"currency\"", StringComparison.Ordinal);

        await store.InsertAsync(Parse(line), "10.1.2.3", Received);

        // The columns are listed in the order of the expected values. The ecpm of 2.5 is 0.0025
        // times 1,000, and raw must equal the line character for character.
        var row = await Databases.FirstRowAsync(kind, where, "SELECT event_id, stream, name, day, install_id, format, placement, network, revenue, ecpm, country, game_version, source_address, raw FROM events");
        Assert.Equal(
            [$"analytics:{Lines.Install}:42", "analytics", "ad_impression", "2026-01-01", Lines.Install, "MREC", "unit-m", "House Ads Direct", "0.0025", "2.5", "DE", "1.4", "10.1.2.3", line],
            row);
    }

    /// <summary>
    /// A line that does not parse throws with the parser's reason, so a mistake in the test data
    /// shows at once and not as a wrong count later.
    /// </summary>
    private static List<CollectedEvent> Parse(params string[] lines) =>
        lines.Select(l => EventParser.TryParse(l, Received, out var e, out var problem) ? e! : throw new InvalidOperationException(problem)).ToList();
}
