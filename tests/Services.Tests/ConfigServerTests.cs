/*
 * Runs the config server in-process against a values file in a temporary folder and lets a
 * headless game talk to it over loopback HTTP. InitializeAsync writes the values file and starts
 * the server before each test. Settings() then points a GameRun at that server, and the tests
 * judge the outcome from the run's log, its ad state, and the files and database left on disk. One
 * test bypasses the game and drives the remote config client directly against a second, stricter
 * server.
 */
using HouseEscape.ConfigServer;
using HouseEscape.Services.Settings;
using Microsoft.AspNetCore.Builder;

namespace HouseEscape.Services.Tests;

public sealed class ConfigServerTests : IAsyncLifetime, IDisposable
{
    private readonly TempFolder temp = new();
    private WebApplication server = null!;

    private string ValuesPath => temp.File("values.json");

    private string DataDir => temp.File("server-data");

    public async ValueTask InitializeAsync()
    {
        WriteValues(gameSwitch: false);
        // Port 0 lets the system choose a free port, so the address is known only once the server
        // has started, and the tests ask ConfigServerApp for it.
        server = await ConfigServerApp.BuildAsync(new ConfigServerOptions { Port = 0, ValuesPath = ValuesPath, DataDir = DataDir });
        await server.StartAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await server.StopAsync();
        await server.DisposeAsync();
    }

    public void Dispose() => temp.Dispose();

    [Fact]
    public void TheGameReadsTheServedValuesAndAnEditedValueOnItsNextRun()
    {
        // Each run gets its own data folder, so what the second run sees cannot come from files
        // the first one kept.
        Assert.False(RunGameAndReadGameSwitch("run1", out var log));
        Assert.Contains("isGameSwitchFalse", log);
        Assert.Contains("adsDelayTime7", log);

        // A person flips the switch in the file while the server runs.
        WriteValues(gameSwitch: true);
        Assert.True(RunGameAndReadGameSwitch("run2", out log));
        Assert.Contains("isGameSwitchTrue", log);
    }

    [Fact]
    public void ABrokenValuesFileIsAServerErrorAndTheGameGoesOnToStartTheAdNetwork()
    {
        // The text stops inside the word true, so the file exists but cannot be parsed. The server
        // has to answer 500, and the game must still reach ad network start with its fetch
        // unfinished.
        File.WriteAllText(ValuesPath, "{ \"GameSwitch\": tru");
        using var run = new GameRun(temp.File("broken"), Settings());

        Assert.True(run.RunUntil(() => run.Log.Contains("MAX SDK Initialized", StringComparison.Ordinal)), run.Log);
        Assert.Contains("Fetch encountered an error.", run.Log);
        Assert.Contains("answered 500", run.Log);
        Assert.False(run.Ads.isFetchCompleted);
    }

    [Fact]
    public async Task AnalyticsEventsReachTheCollectorsDatabaseAndTheDataFolder()
    {
        var settings = Settings();
        settings.AnalyticsCollectorUrl = ConfigServerApp.CollectUrl(server);
        var data = temp.File("collect");
        // The event is logged just before the run is disposed and no frame follows it, so closing
        // the run has to deliver it. That is why the database and the file are read only after
        // this block.
        using (var run = new GameRun(data, settings))
        {
            Assert.True(run.RunUntil(() => run.Log.Contains("MAX SDK Initialized", StringComparison.Ordinal)), run.Log);
            run.Services.Analytics.LogEvent("Btn_Settings");
        }

        var collected = await StoredLinesAsync();
        var written = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        Assert.Contains(collected, l => l.Contains("\"event\":\"Btn_Settings\"", StringComparison.Ordinal));
        Assert.Contains(written, l => l.Contains("\"event\":\"Btn_Settings\"", StringComparison.Ordinal));
        Assert.Contains(collected, l => l.Contains("\"report\":\"start\"", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AClientFetchingAgainTooSoonIsThrottledByTheServer()
    {
        // The shared server sets no fetch interval, so this test builds its own with 60 seconds
        // and a separate data folder.
        await using var strict = await ConfigServerApp.BuildAsync(new ConfigServerOptions { Port = 0, ValuesPath = ValuesPath, DataDir = temp.File("strict-data"), MinFetchIntervalSeconds = 60 }, TestContext.Current.CancellationToken);
        await strict.StartAsync(TestContext.Current.CancellationToken);
        using var world = new HouseEscape.Engine.World();
        using var remote = new RemoteConfig.HttpRemoteConfig(world, ConfigServerApp.ConfigUrl(strict), TimeSpan.FromSeconds(5));

        await remote.FetchAsync(TimeSpan.Zero);
        Assert.Equal(Game.Ads.LastFetchStatus.Success, remote.Info.LastFetchStatus);
        await remote.FetchAsync(TimeSpan.Zero);

        Assert.Equal(Game.Ads.FetchFailureReason.Throttled, remote.Info.LastFetchFailureReason);
        // The end time should lie about 60 seconds after the first fetch. The range leaves a slow
        // machine ten seconds between that fetch and this check, and one second above.
        Assert.InRange((remote.Info.ThrottledEndTime - DateTime.UtcNow).TotalSeconds, 50, 61);
        await strict.StopAsync(TestContext.Current.CancellationToken);
    }

    private async Task<List<string>> StoredLinesAsync()
    {
        // The server is still running here and is stopped only in DisposeAsync, so this opens a
        // second connection to a live database.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(DataDir, "events.db")}");
        await connection.OpenAsync(TestContext.Current.CancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT raw FROM events ORDER BY id";
        await using var reader = await command.ExecuteReaderAsync(TestContext.Current.CancellationToken);
        var lines = new List<string>();
        while (await reader.ReadAsync(TestContext.Current.CancellationToken))
        {
            lines.Add(reader.GetString(0));
        }

        return lines;
    }

    private bool RunGameAndReadGameSwitch(string name, out string log)
    {
        using var run = new GameRun(temp.File(name), Settings());
        Assert.True(run.RunUntil(() => run.Ads.isFetchCompleted), run.Log);
        // The log is copied out before the run is disposed at the end of the method.
        log = run.Log;
        return run.Ads.isGameSwitch;
    }

    /// <summary>
    /// Works only after InitializeAsync, since the URL comes from the running server. Each call
    /// builds a new object, so a test can change its copy, as the collector test does. The fixed
    /// seed and short delay keep runs repeatable and quick.
    /// </summary>
    private DeploymentSettings Settings() => new()
    {
        RemoteConfigUrl = ConfigServerApp.ConfigUrl(server),
        HouseAds = new HouseAdSettings { Seed = 7, InitDelaySeconds = 0.1 },
    };

    /// <summary>
    /// The switch is spelled out as text because C# formats a bool as "True", which is not valid
    /// JSON.
    /// </summary>
    private void WriteValues(bool gameSwitch) => File.WriteAllText(
        ValuesPath,
        $$"""{ "AdsStatus": true, "ResetTimerAd": false, "GameSwitch": {{(gameSwitch ? "true" : "false")}}, "AdsDelay": 7, "TimerAdMM": 30, "timerAdGP": 60 }""");
}
