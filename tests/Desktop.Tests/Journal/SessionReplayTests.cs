using System.Text.RegularExpressions;
using HouseEscape.Services.Tests;

namespace HouseEscape.Desktop.Tests.Journal;

/// <summary>Runs of the real program recorded to sessions/ and replayed headless by the program itself.</summary>
public sealed partial class SessionReplayTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private string OnlySession()
    {
        var sessions = Directory.GetFiles(Path.Combine(data.Path, "sessions"), "*.hej");
        Assert.Single(sessions);
        return sessions[0];
    }

    /// <summary>
    /// The run's log lines without their time stamps and data folders, less the lines only one side
    /// writes: the remote configuration service's own (a replay never asks it), the recording's notice,
    /// and the window's own about its devices (the sound device, the GL renderer).
    /// </summary>
    private List<string> GameLines(string log) => log.Split('\n')
        .Select(l => l.TrimEnd('\r'))
        .Where(l => Stamp().IsMatch(l))
        .Select(l => ReplayFolder().Replace(Stamp().Replace(l, "").Replace(data.Path, "<data>", StringComparison.Ordinal), "<data>"))
        .Where(l => !l.Contains("Recording this session", StringComparison.Ordinal)
            && !l.Contains("No sound device", StringComparison.Ordinal)
            && !l.Contains("] GL renderer ", StringComparison.Ordinal)
            && !l.Contains("] Remote configuration: ", StringComparison.Ordinal))
        .ToList();

    private static (HostProcess.Result Result, string Summary) Replay(string journal)
    {
        var replay = HostProcess.Run("--replay", journal, "--headless");
        var summary = replay.StdoutLines.FirstOrDefault(l => l.StartsWith("Replay ", StringComparison.Ordinal)) ?? "";
        Assert.True(replay.ExitCode == 0, $"replay ended with {replay.ExitCode}: {summary}\n{replay.Stderr}");
        return (replay, summary);
    }

    [Fact]
    public async Task ARunWithAConfigServerReplaysTheSameWithTheServerGone()
    {
        string journal;
        HostProcess.Result recorded;
        await using (var server = await LoopbackServer.StartAsync())
        {
            server.Handler = LoopbackServer.Answer(200, """{ "values": { "AdsStatus": false, "AdsDelay": 45 } }""", TimeSpan.FromMilliseconds(150));
            File.WriteAllText(data.File("deployment.json"), $$"""{ "remoteConfigUrl": "{{server.Url}}" }""");
            // The bot's whole run: long enough in wall time for the answer to come over the network.
            recorded = HostProcess.Run("--headless", "--autoplay", "--data-dir", data.Path);
            Assert.Equal(0, recorded.ExitCode);
            Assert.True(server.Requests >= 1, "the recorded run never asked the server:\n" + recorded.Stderr);
            journal = OnlySession();
        }

        // The server is gone: a replay that asked it again would fail its fetch and log otherwise.
        var (replay, summary) = Replay(journal);

        Assert.Matches(@"^Replay finished: \d+ frames, \d+ hashes matched\.$", summary);
        var lines = GameLines(recorded.Stderr);
        Assert.Contains("[INFO] Fetch completed successfully!", lines);
        Assert.Contains("[ERROR] adsDelayTime45", lines);
        Assert.Equal(lines, GameLines(replay.Stderr));
        Assert.DoesNotContain(replay.Stderr.Split('\n'), l => l.Contains("holds no answer", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBotsWholeRunInTheWindowReplaysHeadlessToTheSameHashesAndLog()
    {
        HostProcess.RequireDisplay();
        var recorded = HostProcess.Run(TimeSpan.FromMinutes(6), "--autoplay", "--fast-clock", "--data-dir", data.Path);
        Assert.Equal(0, recorded.ExitCode);
        HostProcess.AssertEscaped(data.Path);

        var (replay, summary) = Replay(OnlySession());

        var hashes = int.Parse(HashCount().Match(summary).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(hashes > 30, summary);
        Assert.Equal(GameLines(recorded.Stderr), GameLines(replay.Stderr));
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d+ ")]
    private static partial Regex Stamp();

    [GeneratedRegex(@"/[^ ]*HouseEscape-replay-\d+-\d+")]
    private static partial Regex ReplayFolder();

    [GeneratedRegex(@"(\d+) hashes matched")]
    private static partial Regex HashCount();
}
