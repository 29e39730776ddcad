using System.Diagnostics;

namespace HouseEscape.Desktop.Tests;

/// <summary>The real window driven as a player would, with xdotool: quick clicks and a freed cursor.</summary>
public class WindowInputTests
{
    [Fact]
    public async Task QuickClicksRightAfterTheCursorIsFreedEachCount()
    {
        HostProcess.RequireDisplay();
        var dir = HostProcess.NewDataDir();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { HostProcess.ProgramPath(), "--demo", "--frames", "900", "--data-dir", dir })
        {
            start.ArgumentList.Add(a);
        }

        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stdout = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            var window = XDo("search", "--sync", "--onlyvisible", "--name", "House Escape").Split('\n')[0].Trim();
            await Task.Delay(1500, TestContext.Current.CancellationToken);

            // The demo starts looking about with the cursor captured; Escape frees it.
            XDo("key", "--window", window, "Escape");
            await Task.Delay(300, TestContext.Current.CancellationToken);

            // Two clicks with no time between press and release, 30 ms apart, on the lights button.
            XDo("mousemove", "--window", window, "1155", "663");
            await Task.Delay(300, TestContext.Current.CancellationToken);
            XDo("click", "--repeat", "2", "--delay", "30", "1");

            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(40));
            await game.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }

        Assert.True(game.ExitCode == 0, await stderr);
        await stdout;
        var log = File.ReadAllLines(Path.Combine(dir, "game.log"));
        var lights = log.Where(l => l.Contains("Demo lights", StringComparison.Ordinal)).ToList();
        Assert.True(lights.Count == 2, "expected both quick clicks to count, got: " + string.Join(" | ", lights));
        Assert.EndsWith("Demo lights off.", lights[0], StringComparison.Ordinal);
        Assert.EndsWith("Demo lights on.", lights[1], StringComparison.Ordinal);
    }

    private static string XDo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(20)), $"xdotool {string.Join(' ', args)} did not finish");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return output;
    }
}
