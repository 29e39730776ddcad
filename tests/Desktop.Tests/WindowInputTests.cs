/*
 * Starts the game's demo as a child process, presses Escape and sends two fast clicks with
 * xdotool, then judges by the game's log whether both clicks switched the lights. OwnServer has to
 * run first, because it settles the display field that PlayDemo and XDo hand to their child
 * processes. PlayDemo lets the game run out its frames and returns the log lines, which the test
 * then filters. The server, if one was started, is stopped whatever the outcome.
 */
using System.Diagnostics;
using System.Globalization;

namespace HouseEscape.Desktop.Tests;

/// <summary>
/// The real window driven as a player would, with xdotool: quick clicks and a freed cursor. It
/// runs on an X server of its own where it can, so the other window tests' windows cannot take
/// its clicks.
/// </summary>
public class WindowInputTests
{
    /// <summary>
    /// Holds the ambient display until OwnServer gets a number from its own server. The game and
    /// xdotool must both read the same value, or the clicks would go to a display without the game
    /// on it.
    /// </summary>
    private string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";

    [Fact]
    public async Task QuickClicksRightAfterTheCursorIsFreedEachCount()
    {
        HostProcess.RequireDisplay();
        var server = await OwnServer();
        try
        {
            using var data = new TempFolder();
            var log = await PlayDemo(data.Path);
            var lights = log.Where(l => l.Contains("Demo lights", StringComparison.Ordinal)).ToList();
            // The lights start lit, so the first click logs off and the second on. A lost click
            // leaves one line and fails the count.
            Assert.True(lights.Count == 2, "expected both quick clicks to count, got: " + string.Join(" | ", lights));
            Assert.EndsWith("Demo lights off.", lights[0], StringComparison.Ordinal);
            Assert.EndsWith("Demo lights on.", lights[1], StringComparison.Ordinal);
        }
        finally
        {
            if (server is not null)
            {
                // Dispose only lets go of the process handle, so without Kill the server would run
                // on after the test.
                server.Kill();
                server.Dispose();
            }
        }
    }

    private async Task<string[]> PlayDemo(string dir)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        // The run ends by itself after 900 frames, which must outlast the 2.1 seconds of delays
        // below and the xdotool calls between them.
        foreach (var a in new[] { HostProcess.ProgramPath(), "--demo", "--frames", "900", "--data-dir", dir })
        {
            start.ArgumentList.Add(a);
        }

        var token = TestContext.Current.CancellationToken;
        using var game = Process.Start(start)!;
        // Both pipes are read from the start, since a full pipe would block the game and it would
        // never exit.
        var stderr = game.StandardError.ReadToEndAsync(token);
        var stdout = game.StandardOutput.ReadToEndAsync(token);
        try
        {
            // With --sync, xdotool waits until a visible window of this process exists. It prints
            // one id per line, and the first is used.
            var window = XDo("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            await Task.Delay(1500, token);

            // The demo starts looking about with the cursor captured; Escape frees it.
            XDo("key", "--window", window, "Escape");
            await Task.Delay(300, token);

            // Two clicks with no time between press and release, 30 ms apart, on the lights button.
            XDo("mousemove", "--window", window, "1155", "663");
            await Task.Delay(300, token);
            XDo("click", "--repeat", "2", "--delay", "30", "1");

            // When the 40 seconds run out the wait throws, and the finally block kills the game
            // that is still running.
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
        return File.ReadAllLines(Path.Combine(dir, "game.log"));
    }

    /// <summary>Starts a private Xvfb and points this test at it; null (the ambient display) without one.</summary>
    private async Task<Process?> OwnServer()
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number itself and writes it to
        // standard output, so runs side by side do not collide.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }

        Process? server;
        try
        {
            server = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }

        if (server is null)
        {
            return null;
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var number = await server.StandardOutput.ReadLineAsync(timeout.Token);
        // The line is null when the server closed its output without naming a display. The display
        // field is still untouched here, so the test goes on with the ambient one.
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            server.Dispose();
            return null;
        }

        // A line of "99" becomes ":99".
        display = ":" + number.Trim();
        return server;
    }

    private string XDo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display;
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
