/*
 * Tests that analytics lines written to disk reach the collector even when it is down, slow,
 * refusing or restarted. A Sender wires an event log, file writer and collector client to a
 * headless host, and CollectorStub plays the server over real HTTP. Each line's id is built from
 * the install id and the line's byte offset in the file, so a resend repeats the same id and the
 * stub can count duplicates. A sidecar file keeps the acknowledged offset, which the tests read to
 * see how far sending has got. Simulated frames drive the client while real time passes for the
 * network, so tests wait on conditions through RunUntil.
 */
using System.Diagnostics;
using System.Text.Json;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Game.Ads;
using HouseEscape.Services.Analytics;
using HouseEscape.Services.Settings;

namespace HouseEscape.Services.Tests;

public sealed class EventResendTests : IDisposable
{
    /// <summary>
    /// Fixed so that the tests can predict ids, for example "analytics:", this value, then ":0" for
    /// the first line.
    /// </summary>
    private const string InstallId = "5a1e0c6e-3f7b-4c1a-9a57-0d4b3c2e1f00";

    private readonly TempFolder temp = new();

    private string Data => temp.File("data");

    private string FilePath => Path.Combine(Data, FileAnalytics.FileName);

    public void Dispose() => temp.Dispose();

    [Fact]
    public async Task LinesWrittenWhileTheCollectorIsDownAreSentOnceWhenItComesBack()
    {
        await using var stub = CollectorStub.Down();
        using (var game = new Sender(Data, stub.Url))
        {
            game.Log(5);
            Assert.True(game.RunUntil(() => game.LogText.Contains("cannot take events", StringComparison.Ordinal)), game.LogText);
            // A long stretch of further frames during the outage. The check below that "cannot
            // take events" was logged once shows that repeated failures do not fill the log.
            game.Host.RunFrames(600);
            Assert.Equal(5, File.ReadAllLines(FilePath).Length);

            await stub.StartAsync();
            // The stub stores lines before it answers, so a full store does not yet mean the
            // client has heard back. Waiting for the log line as well covers the acknowledgement.
            Assert.True(game.RunUntil(() => stub.Stored.Count == 5 && game.LogText.Contains("takes events again", StringComparison.Ordinal)), game.LogText);
            Assert.Single(game.Host.World.MemoryLog.Messages, m => m.Contains("cannot take events", StringComparison.Ordinal));
        }

        Assert.Equal(LineIds("analytics:" + InstallId), stub.Stored.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(0, stub.Duplicates);
        Assert.All(stub.Posts, p => Assert.StartsWith("application/x-ndjson", p.ContentType, StringComparison.Ordinal));
        // The stored line is the file's line with its id put first.
        var first = File.ReadAllLines(FilePath)[0];
        // The slice drops the opening brace of the file's line, because the brace now stands
        // before the id.
        Assert.Equal("{\"_id\":\"analytics:" + InstallId + ":0\"," + first[1..], stub.Stored["analytics:" + InstallId + ":0"]);
        // An offset equal to the file's length means that every byte was acknowledged.
        Assert.Equal(new FileInfo(FilePath).Length, SentOffset());
    }

    [Theory]
    [InlineData(500, 0)]
    [InlineData(503, 0)]
    [InlineData(null, 1500)] // slower than the client waits: taken by the server, but never acknowledged
    public async Task LinesAFailingOrSlowCollectorDidNotAcknowledgeAreSentAgainUnderTheSameIds(int? status, int delayMs)
    {
        await using var stub = await CollectorStub.UpAsync();
        stub.FailWith = status;
        stub.Delay = TimeSpan.FromMilliseconds(delayMs);
        // The 0.3 second timeout is well below the stub's 1.5 second delay, so the client gives up
        // on a batch the server has already stored.
        using var game = new Sender(Data, stub.Url, timeout: TimeSpan.FromSeconds(0.3));

        game.Log(3);
        // Three posts mean the first attempt and at least two retries. The offset must still be 0,
        // since none of them was acknowledged.
        Assert.True(game.RunUntil(() => stub.Posts.Count >= 3), game.LogText);
        Assert.Equal(0, SentOffset());

        stub.FailWith = null;
        stub.Delay = TimeSpan.Zero;
        Assert.True(game.RunUntil(() => SentOffset() == new FileInfo(FilePath).Length), game.LogText);

        var ids = LineIds("analytics:" + InstallId);
        Assert.Equal(ids, stub.Stored.Keys.Order(StringComparer.Ordinal));
        // Each post, failed or not, must carry the same three ids. A retry that renumbered or
        // dropped lines would fail here.
        Assert.All(stub.Posts, p => Assert.Equal(ids, p.Lines.Select(IdOf).Order(StringComparer.Ordinal)));
        if (delayMs > 0)
        {
            // Only the slow case stores lines before the client gives up. A post answered with 500
            // or 503 is turned away before storing, so it leaves no duplicates.
            Assert.True(stub.Duplicates > 0);
        }
    }

    [Fact]
    public async Task ARestartSendsOnlyWhatTheCollectorHadNotAcknowledged()
    {
        await using var stub = await CollectorStub.UpAsync();
        using (var game = new Sender(Data, stub.Url))
        {
            game.Log(3, "first");
            Assert.True(game.RunUntil(() => stub.Stored.Count == 3), game.LogText);
            stub.FailWith = 500;
            game.Log(2, "second");
            // The first post carried the three accepted lines, so a second one shows that the new
            // lines were tried and refused before the run ends.
            Assert.True(game.RunUntil(() => stub.Posts.Count >= 2), game.LogText);
        }

        stub.FailWith = null;
        // Counted after the first sender is closed, so anything it posted while closing is not
        // mistaken for the restart's work.
        var before = stub.Posts.Count;
        // This sender logs nothing itself. Whatever it posts comes from the file and the saved
        // offset.
        using (var game = new Sender(Data, stub.Url))
        {
            Assert.True(game.RunUntil(() => stub.Stored.Count == 5), game.LogText);
        }

        var resent = stub.Posts.Skip(before).SelectMany(p => p.Lines).ToList();
        Assert.Equal(2, resent.Count);
        Assert.All(resent, l => Assert.Contains("\"event\":\"second", l, StringComparison.Ordinal));
        Assert.Equal(LineIds("analytics:" + InstallId), stub.Stored.Keys.Order(StringComparer.Ordinal));
    }

    // However the acknowledged offset beside the file is damaged, the lines still arrive, each once, with a word in the log.
    [Theory]
    [InlineData("garbage", "not json {")]
    [InlineData("array", "[1, 2, 3]")]
    [InlineData("negative", "{\"offset\": -40}")]
    [InlineData("text offset", "{\"offset\": \"12\"}")]
    [InlineData("past the end", "{\"offset\": 999999}")]
    [InlineData("bom and bad utf-8", "\uFEFF{\"offset\": \"\xFF\"}")]
    [InlineData("fifo", null)]
    public async Task ADamagedAcknowledgedOffsetSendsTheFileAgainAndLosesNothing(string why, string? sidecar)
    {
        await using var stub = await CollectorStub.UpAsync();
        Directory.CreateDirectory(Data);
        var sent = Path.Combine(Data, FileAnalytics.FileName + EventResender.SentSuffix);
        // A null row puts a named pipe where the offset file belongs. Opening a pipe to read
        // normally blocks until someone writes to it, so a careless read would hang the game. The
        // mkfifo command has to be available.
        if (sidecar is null)
        {
            using var mkfifo = Process.Start("mkfifo", sent)!;
            mkfifo.WaitForExit();
        }
        else
        {
            File.WriteAllText(sent, sidecar);
        }

        using var game = new Sender(Data, stub.Url);
        game.Log(3);

        Assert.True(game.RunUntil(() => stub.Stored.Count == 3), $"{why}: {game.LogText}");
        Assert.Contains(game.Host.World.MemoryLog.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(FileAnalytics.FileName, StringComparison.Ordinal));
        Assert.Equal(3, stub.Stored.Count);
    }

    [Fact]
    public async Task BatchesStayUnderTheLineLimitAndA413IsSplitUntilItFits()
    {
        await using var stub = await CollectorStub.UpAsync();
        // The limit is lower than the batches the client builds, so the first large post must be
        // refused. The check for a post above 600 lines proves that the 413 path was really taken.
        stub.MaxLines = 600;
        using var game = new Sender(Data, stub.Url);

        game.Log(2500);
        Assert.True(game.RunUntil(() => stub.Stored.Count == 2500, wallSeconds: 30), game.LogText);

        Assert.All(stub.Posts, p => Assert.InRange(p.Lines.Length, 1, EventResender.MaxBatchLines));
        Assert.All(stub.Posts, p => Assert.InRange(p.Length, 1, EventResender.MaxBatchBytes));
        Assert.Contains(stub.Posts, p => p.Lines.Length > 600);
        // A 413 comes before anything is stored, so sending the halves or smaller parts must not
        // repeat a stored line.
        Assert.Equal(0, stub.Duplicates);
    }

    [Fact]
    public async Task ALineTheCollectorRefusesIsSkippedAndTheOthersAroundItArrive()
    {
        Directory.CreateDirectory(Data);
        // A line torn by a kill, closed off by the next run's first batch.
        File.WriteAllText(FilePath, "{\"stream\":\"analytics\",\"event\":\"before\"}\n{\"stream\":\"analyt\n");
        await using var stub = await CollectorStub.UpAsync();
        // In this mode one unreadable line turns the whole post away with 400, so the client has
        // to narrow a refused batch down to the line at fault.
        stub.StrictLines = true;
        using var game = new Sender(Data, stub.Url);

        game.Log(3, "after");
        // Four lines are the one before the torn line and the three after it. The offset must also
        // reach the end of the file, or the bad line would be tried again for ever.
        Assert.True(game.RunUntil(() => stub.Stored.Count == 4 && SentOffset() == new FileInfo(FilePath).Length), game.LogText);

        // The first line is 39 bytes plus its newline, so the torn line starts at byte 40.
        Assert.Contains(game.Host.World.MemoryLog.Messages, m => m.Contains("refuses the line at byte 40 ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AFileStartedAfreshIsSentFromItsStartUnderIdsThatDoNotMeetTheOldOnes()
    {
        await using var stub = await CollectorStub.UpAsync();
        using var game = new Sender(Data, stub.Url);
        game.Log(2, "old");
        Assert.True(game.RunUntil(() => stub.Stored.Count == 2), game.LogText);

        // Set aside (as a damaged or replaced file is) while the game runs; new lines start a new file.
        File.Move(FilePath, FilePath + ".corrupt-1");
        game.Log(3, "new");
        Assert.True(game.RunUntil(() => stub.Stored.Count == 5), game.LogText);

        // Offsets start again at 0 in the new file. Without the ".1" after the install id, its
        // first line would share an id with the old file's first line and be dropped as a
        // duplicate.
        Assert.Equal(LineIds("analytics:" + InstallId + ".1"), stub.Stored.Keys.Where(k => k.Contains(".1:", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.All(stub.Stored.Where(p => p.Key.Contains(".1:", StringComparison.Ordinal)), p => Assert.Contains("\"event\":\"new", p.Value, StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheTokenFromTheDeploymentSettingsIsSentAndNeverLoggedAndLinesWaitWhileItIsRefused()
    {
        await using var stub = await CollectorStub.UpAsync();
        stub.Token = "right-7f3a9c";
        Directory.CreateDirectory(Data);
        var deployment = Path.Combine(Data, DeploymentSettings.FileName);
        File.WriteAllText(deployment, $$"""{ "analyticsCollectorUrl": "{{stub.Url}}", "analyticsCollectorToken": "wrong-51bd02" }""");

        string log;
        using (var run = new GameRun(Data, DeploymentSettingsLoader.Load(null, Data, new Engine.Logging.Log())))
        {
            Assert.True(run.RunUntil(() => run.Log.Contains("does not take this install's token", StringComparison.Ordinal)), run.Log);
            // Logged while the token is refused, so the event can only wait in the file. The
            // second run, on the same folder with the right token, must deliver it.
            run.Services.Analytics.LogEvent("Btn_Settings");
            log = run.Log;
        }

        Assert.Empty(stub.Stored);
        // The stub records a post before it checks the token, so refused posts can be examined
        // here too.
        Assert.All(stub.Posts, p => Assert.Equal("Bearer wrong-51bd02", p.Authorization));

        File.WriteAllText(deployment, $$"""{ "analyticsCollectorUrl": "{{stub.Url}}", "analyticsCollectorToken": "right-7f3a9c" }""");
        using (var run = new GameRun(Data, DeploymentSettingsLoader.Load(null, Data, new Engine.Logging.Log())))
        {
            Assert.True(run.RunUntil(() => stub.Stored.Values.Any(l => l.Contains("\"event\":\"Btn_Settings\"", StringComparison.Ordinal))), run.Log);
            log += run.Log;
        }

        // The attribution lines go to the same collector under their own prefix.
        Assert.Contains(stub.Stored.Keys, k => k.StartsWith("attribution:", StringComparison.Ordinal));
        var gameLog = Path.Combine(Data, "game.log");
        // Both the in-memory logs and any log file on disk are searched, so a token written to
        // only one of them is still caught.
        log += File.Exists(gameLog) ? File.ReadAllText(gameLog) : "";
        Assert.DoesNotContain("wrong-51bd02", log, StringComparison.Ordinal);
        Assert.DoesNotContain("right-7f3a9c", log, StringComparison.Ordinal);
    }

    private static string IdOf(string line)
    {
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.GetProperty("_id").GetString()!;
    }

    /// <summary>"PREFIX:offset" for every line of the file, in the order the ids sort.</summary>
    private List<string> LineIds(string prefix)
    {
        // Works on bytes, not characters, because the ids hold byte offsets, and the two differ as
        // soon as a line has non-ASCII text.
        var bytes = File.ReadAllBytes(FilePath);
        var ids = new List<string>();
        for (var start = 0; start < bytes.Length;)
        {
            // Expects the file to end in a newline. IndexOf gives -1 when none is left, which
            // would send start back to 0.
            var end = Array.IndexOf(bytes, (byte)'\n', start);
            ids.Add($"{prefix}:{start}");
            start = end + 1;
        }

        // Ordinal order is not file order: ":120" sorts before ":40". Callers sort the stub's ids
        // the same way before comparing.
        return ids.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// No sidecar file yet means nothing has been acknowledged, which counts as 0. A damaged one
    /// throws.
    /// </summary>
    private long SentOffset()
    {
        var path = FilePath + EventResender.SentSuffix;
        if (!File.Exists(path))
        {
            return 0;
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("offset").GetInt64();
    }

    /// <summary>The analytics file and its sender on the headless host's clock.</summary>
    private sealed class Sender : IDisposable
    {
        private readonly EventCollector collector;
        private readonly JsonLinesWriter writer;
        private readonly FileAnalytics analytics;

        public Sender(string data, string url, TimeSpan? timeout = null)
        {
            Host = new HeadlessHost(data);
            collector = new EventCollector(Host.World, url, installId: InstallId, timeout: timeout ?? TimeSpan.FromSeconds(5));
            writer = new JsonLinesWriter(Host.World, Path.Combine(data, FileAnalytics.FileName), TimeSpan.FromSeconds(2), collector);
            analytics = new FileAnalytics(Host.World, writer, "Available");
        }

        public HeadlessHost Host { get; }

        public string LogText => string.Join("\n", Host.World.MemoryLog.Messages);

        /// <summary>
        /// Numbering restarts at 0 on each call, so tests that log twice pass different names to
        /// tell the groups apart. Nothing is written until frames run or the sender is disposed.
        /// </summary>
        public void Log(int count, string name = "event")
        {
            for (var i = 0; i < count; i++)
            {
                analytics.LogEvent($"{name}_{i}", [AnalyticsParameter.Of("value", i * 0.01)]);
            }
        }

        /// <summary>Frames of the fake clock until <paramref name="condition"/> holds; the posts get real time to arrive.</summary>
        public bool RunUntil(Func<bool> condition, double wallSeconds = 15)
        {
            // The limit is real time, not host time, so a condition that never holds ends the
            // wait. It returns false instead of throwing, which lets the caller put the log in the
            // failure message.
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.Elapsed.TotalSeconds > wallSeconds)
                {
                    return false;
                }

                Host.RunFrame();
                Thread.Sleep(1);
            }

            return true;
        }

        public void Dispose()
        {
            // The writer goes first because closing it writes its last lines and it holds the
            // collector. The host goes last because both work on its world.
            writer.Dispose();
            collector.Dispose();
            Host.Dispose();
        }
    }
}
