using System.Diagnostics;

namespace HouseEscape.Desktop.Tests;

/// <summary>Runs the built desktop program as a user would: `dotnet HouseEscape.dll ...`.</summary>
internal static class HostProcess
{
    public sealed record Result(int ExitCode, string[] StdoutLines, string Stderr);

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static void RequireDisplay()
    {
        if (!HasDisplay)
        {
            Assert.Skip("no display: set DISPLAY (e.g. run under xvfb-run) for the window tests");
        }
    }

    public static Result Run(params string[] args) => Run(TimeSpan.FromMinutes(2), args);

    public static Result Run(TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath());
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not finish within {timeout}");
        }

        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new Result(process.ExitCode, lines, stderr.GetAwaiter().GetResult());
    }

    /// <summary>HouseEscape.dll from the test's own output, or the desktop project's build output.</summary>
    public static string ProgramPath()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "HouseEscape.dll");
        if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "HouseEscape.runtimeconfig.json")))
        {
            return here;
        }

        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "HouseEscape.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        var bin = Path.Combine(dir.FullName, "src", "Desktop", "bin");
        // Prefer the configuration these tests were built in.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Debug";
        var candidates = new[] { Path.Combine(bin, configuration, "net10.0", "HouseEscape.dll") }
            .Concat(Directory.Exists(bin) ? Directory.GetFiles(bin, "HouseEscape.dll", SearchOption.AllDirectories) : []);
        var found = candidates.FirstOrDefault(File.Exists);
        Assert.True(found is not null, $"HouseEscape.dll not found under {bin}; build src/Desktop first");
        return found!;
    }

    /// <summary>Checks that game.log holds every task's completion line in order, then the ending.</summary>
    public static void AssertEscaped(string dataDir)
    {
        var log = File.ReadAllLines(Path.Combine(dataDir, "game.log"));
        var at = -1;
        for (var n = 1; n <= 8; n++)
        {
            var next = Array.FindIndex(log, at + 1, l => l.EndsWith($"Task {n} completed!", StringComparison.Ordinal));
            Assert.True(next > at, $"\"Task {n} completed!\" missing or out of order in game.log");
            at = next;
        }

        Assert.True(Array.FindIndex(log, at + 1, l => l.EndsWith("faded....", StringComparison.Ordinal)) > at, "\"faded....\" missing after the last task");
        Assert.Contains(log, l => l.EndsWith("Continue button pressed!", StringComparison.Ordinal));
    }

    public static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "he-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
