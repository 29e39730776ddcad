/*
 * Covers the local JSON-lines files behind analytics and attribution: when lines reach the disk,
 * what happens to a torn or replaced file, and what is kept between runs. The tests create a
 * JsonLinesWriter on a headless host's world, log through FileAnalytics or FileAttribution, and
 * read the file back. Time passes only when a test runs the host, so a flush comes either from
 * simulated seconds or from disposing the writer. No collector is attached here.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Game.Ads;
using HouseEscape.Services.Analytics;

namespace HouseEscape.Services.Tests;

public sealed class EventFileTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void LinesReachTheDiskOnTheFlushScheduleAndTheRestWhenClosed()
    {
        var path = temp.File("analytics.jsonl");
        var writer = new JsonLinesWriter(host.World, path, TimeSpan.FromSeconds(2), null);
        var analytics = new FileAnalytics(host.World, writer, "Available");

        analytics.LogEvent("ad_impression", [AnalyticsParameter.Of("ad_platform", "AppLovin"), AnalyticsParameter.Of("value", 0.0125), AnalyticsParameter.Of("currency", "USD")]);
        // One second is short of the two-second flush interval, so not even an empty file may
        // exist. The next 1.1 seconds bring the total to 2.1 and cause the first write.
        host.RunSeconds(1);
        Assert.False(File.Exists(path));
        host.RunSeconds(1.1f);
        var line = Assert.Single(File.ReadAllLines(path));
        Assert.Contains("\"event\":\"ad_impression\",\"parameters\":{\"ad_platform\":\"AppLovin\",\"value\":0.0125,\"currency\":\"USD\"}", line, StringComparison.Ordinal);

        analytics.LogEvent("Btn_Play");
        // The second event is still waiting in memory, because no time has passed since it was
        // logged. Disposing the writer must write it, which makes two lines.
        writer.Dispose();
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void ALineTornByAKillIsClosedOffSoTheNextBatchStaysReadable()
    {
        var path = temp.File("analytics.jsonl");
        // The second line has no newline at its end, as when a process dies mid-write. Appending
        // straight after it would glue the new event to the fragment and leave two lines instead
        // of three.
        File.WriteAllText(path, "{\"stream\":\"analytics\",\"event\":\"whole\"}\n{\"stream\":\"analyt");
        using (var writer = new JsonLinesWriter(host.World, path, TimeSpan.FromSeconds(2), null))
        {
            new FileAnalytics(host.World, writer, "Available").LogEvent("after");
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("\"event\":\"after\",\"parameters\":{}}", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void ALinkPlantedInTheFilesPlaceIsSetAsideAndTheLinesStayInTheFolder()
    {
        using var outside = new TempFolder();
        var elsewhere = outside.File("someone-elses.txt");
        File.WriteAllText(elsewhere, "theirs\n");
        var path = temp.File("analytics.jsonl");
        // Writing through this link would append game events to a file outside the data folder.
        File.CreateSymbolicLink(path, elsewhere);

        using (var writer = new JsonLinesWriter(host.World, path, TimeSpan.FromSeconds(2), null))
        {
            new FileAnalytics(host.World, writer, "Available").LogEvent("mine");
        }

        Assert.Equal("theirs\n", File.ReadAllText(elsewhere));
        // A null LinkTarget means the path now holds an ordinary file, so the link was replaced
        // and not followed.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Contains("\"event\":\"mine\"", Assert.Single(File.ReadAllLines(path)), StringComparison.Ordinal);
        Assert.Contains(host.World.MemoryLog.Entries, e => e.Level == Engine.Logging.LogLevel.Warning && e.Message.Contains($"'{path}' was a link", StringComparison.Ordinal));
    }

    /// <summary>
    /// The setting is matched without regard to case, and a name that is not known, such as
    /// "broken", becomes UnavailableOther.
    /// </summary>
    [Theory]
    [InlineData("Available", DependencyStatus.Available)]
    [InlineData("unavailablemissing", DependencyStatus.UnavailableMissing)]
    [InlineData("broken", DependencyStatus.UnavailableOther)]
    public async Task TheDependencyCheckReportsWhatTheSettingsName(string setting, DependencyStatus expected)
    {
        using var writer = new JsonLinesWriter(host.World, null, TimeSpan.FromSeconds(2), null);
        var analytics = new FileAnalytics(host.World, writer, setting);

        Assert.Equal(expected, await analytics.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public void TheAttributionIdSurvivesANewRunAndAClearedPreferenceStoreAndTheKeyIsWrittenNowhere()
    {
        var data = temp.File("data");
        string first;
        using (var run = new HeadlessHost(data))
        using (var writer = new JsonLinesWriter(run.World, Path.Combine(data, FileAttribution.FileName), TimeSpan.FromSeconds(2), null))
        {
            var attribution = new FileAttribution(run.World, writer);
            attribution.Initialize("TopSecretAttributionKey", new AttributionConfig(LogEnabled: true, IsGdprArea: true));
            first = attribution.DistinctId;
            // With the preferences wiped, the id can only come back in the next run from something
            // else kept in the data folder.
            run.World.Preferences.DeleteAll();
        }

        // A new host on the same folder stands for a restart. Its writer has no path, so the file
        // read below holds only the first run's lines.
        using var again = new HeadlessHost(data);
        using var writer2 = new JsonLinesWriter(again.World, null, TimeSpan.FromSeconds(2), null);
        Assert.Equal(first, new FileAttribution(again.World, writer2).DistinctId);
        Assert.True(Guid.TryParse(first, out _));
        var written = File.ReadAllText(Path.Combine(data, FileAttribution.FileName));
        // Shows that the initialisation was written at all. Otherwise the missing key in the next
        // check would prove nothing.
        Assert.Contains("\"isGdprArea\":true", written, StringComparison.Ordinal);
        Assert.DoesNotContain("TopSecret", written, StringComparison.Ordinal);
    }
}
