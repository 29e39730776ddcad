using System.Diagnostics;
using System.Text;

namespace HouseEscape.Desktop.Tests;

/// <summary>Runs the built desktop program as a user would: `dotnet HouseEscape.dll ...`.</summary>
internal static class HostProcess
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string[] StdoutLines, string Stderr, bool TimedOut);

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

    public static Result Run(params string[] args) => Run(DefaultTimeout, args);

    /// <summary>Runs the program to its end; fails the test if it is still running after <paramref name="timeout"/>.</summary>
    public static Result Run(TimeSpan timeout, params string[] args)
    {
        var result = Start(timeout, null, args);
        Assert.False(result.TimedOut, $"the program did not finish within {timeout}; it was stopped. stderr:\n{result.Stderr}");
        return result;
    }

    /// <summary>
    /// Runs the program with <paramref name="environment"/> changes (null removes a variable); past
    /// <paramref name="timeout"/> it and anything it started are killed and the result says so.
    /// </summary>
    public static Result Start(TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args)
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

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var process = new Process { StartInfo = start };
        // Read both pipes as they fill, so neither a chatty child nor a silent hanging one can block us.
        process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var timedOut = !process.WaitForExit(timeout);
        if (timedOut)
        {
            process.Kill(entireProcessTree: true);
        }

        // Lets the readers drain to the pipes' end: the timed WaitForExit does not wait for them,
        // so a fast exit could lose its last lines. Bounded, in case something outside the tree
        // still holds a pipe.
        using (var drain = new CancellationTokenSource(TimeSpan.FromSeconds(10)))
        {
            try
            {
                process.WaitForExitAsync(drain.Token).GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
            }
        }

        string text, errors;
        lock (stdout)
        {
            text = stdout.ToString();
        }

        lock (stderr)
        {
            errors = stderr.ToString();
        }

        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new Result(process.HasExited ? process.ExitCode : -1, lines, errors, timedOut);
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

    private static void Append(StringBuilder into, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (into)
        {
            into.Append(line).Append('\n');
        }
    }
}
