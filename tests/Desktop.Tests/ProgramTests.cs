using System.Text.RegularExpressions;

namespace HouseEscape.Desktop.Tests;

public partial class ProgramTests
{
    [GeneratedRegex(@"^frames=(\d+) median_ms=\d+\.\d{3} p99_ms=\d+\.\d{3} alloc_bytes_per_frame=(-?\d+)$")]
    internal static partial Regex StatsLine();

    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--frames", "-1")]
    [InlineData("--bogus")]
    public void BadOptionExitsTwoWithOneUsageLine(params string[] args)
    {
        var result = HostProcess.Run(args);

        Assert.Equal(2, result.ExitCode);
        Assert.Empty(result.StdoutLines);
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("usage: HouseEscape", line, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessRunPrintsStatsAndWritesTheLog()
    {
        var dir = HostProcess.NewDataDir();

        var result = HostProcess.Run("--headless", "--frames", "30", "--data-dir", dir);

        Assert.Equal(0, result.ExitCode);
        var match = StatsLine().Match(Assert.Single(result.StdoutLines));
        Assert.True(match.Success, result.StdoutLines[0]);
        Assert.Equal("30", match.Groups[1].Value);
        Assert.True(File.Exists(Path.Combine(dir, "game.log")));
    }

    [Fact]
    public void HeadlessAutoplayPlaysTheGameFromBootToTheEscape()
    {
        var dir = HostProcess.NewDataDir();

        var result = HostProcess.Run(TimeSpan.FromMinutes(4), "--headless", "--autoplay", "--data-dir", dir);

        Assert.True(result.ExitCode == 0, result.Stderr);
        HostProcess.AssertEscaped(dir);
    }

    [Fact]
    public void HeadlessAutoplayPlaysTheDemoAndStops()
    {
        var dir = HostProcess.NewDataDir();

        var result = HostProcess.Run("--headless", "--autoplay", "--demo", "--data-dir", dir);

        Assert.Equal(0, result.ExitCode);
        var log = File.ReadAllText(Path.Combine(dir, "game.log"));
        Assert.Contains("Demo door opened.", log, StringComparison.Ordinal);
        Assert.Contains("Demo lights off.", log, StringComparison.Ordinal);
        Assert.Contains("Autoplay finished.", log, StringComparison.Ordinal);
    }
}
