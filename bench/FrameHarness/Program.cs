/*
 * Builds the game and the baseline, runs both as child processes for several rounds, and prints a
 * row per round, a median row and a verdict. Main passes each run to ChildRun, one after another
 * so that they do not compete with each other, and puts a round's seven results into a Round,
 * which does the arithmetic and formatting. Exit code 2 means bad arguments and 1 a missing
 * display or failed build; 0 means the rounds completed, whether or not the goals were met.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace HouseEscape.FrameHarness;

/// <summary>
/// Runs the baseline window and the game in turn, several rounds under the same display, and
/// prints the game's figures as ratios to the baseline's, per round and as medians, so the noise
/// of a shared machine mostly cancels.
/// </summary>
public static class Program
{
    /// <summary>
    /// Applies to each child run, not to the whole session. A run that exceeds it throws out of
    /// Main, so no medians are printed.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    public static int Main(string[] args)
    {
        var rounds = 5;
        var frames = 900;
        var build = true;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard both parses and checks the value. A failed parse sets the variable to
                // 0, but control then reaches the default case, which returns.
                case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out rounds) && rounds >= 1:
                    i++;
                    break;
                // More than 60, because the baseline drops its first 60 frames as warm-up only
                // when others remain.
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out frames) && frames > 60:
                    i++;
                    break;
                case "--no-build":
                    build = false;
                    break;
                default:
                    Console.Error.WriteLine("usage: FrameHarness [--rounds N (5)] [--frames N (900)] [--no-build]");
                    return 2;
            }
        }

        // Either variable is enough, and an empty one counts as unset. Checking before the build
        // makes a missing display fail at once.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("FrameHarness: needs a display (run it under xvfb-run or in a desktop session).");
            return 1;
        }

        var root = FindRoot();
        // The game as it ships: published for this platform, precompiled (ReadyToRun).
        var published = Path.Combine(root, "bench", "FrameHarness", "bin", "game");
        var game = Path.Combine(published, "HouseEscape.dll");
        var baseline = Path.Combine(root, "bench", "Baseline", "bin", "Release", "net10.0", "Baseline.dll");
        // A failed publish skips the second build. With --no-build, both DLLs must already be at
        // the paths above.
        if (build && (!Dotnet("publish", "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false", "-o", published, Path.Combine(root, "src", "Desktop"))
            || !Dotnet("build", "-c", "Release", Path.Combine(root, "bench", "Baseline"))))
        {
            return 1;
        }

        var f = frames.ToString(CultureInfo.InvariantCulture);
        var results = new List<Round>();
        Console.Out.WriteLine($"{rounds} rounds, {frames} frames a level run, DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}, {Environment.ProcessorCount} cores");
        Console.Out.WriteLine(Round.Header);
        for (var r = 1; r <= rounds; r++)
        {
            // The level and its baseline run back to back with the same frame count, as do the two
            // one-frame start-up runs, so slow changes in machine load affect both sides of a
            // ratio much alike.
            var baseFrames = ChildRun.Run(baseline, Timeout, "--frames", f);
            var level = ChildRun.Run(game, Timeout, "--scene", "2", "--frames", f, "--data-dir", "{data}");
            var baseStart = ChildRun.Run(baseline, Timeout, "--frames", "1");
            var gameStart = ChildRun.Run(game, Timeout, "--frames", "1", "--data-dir", "{data}");
            // The frame count is so high, though still within int range, that the run has to end
            // some other way or hit the timeout.
            var autoplay = ChildRun.Run(game, Timeout, "--autoplay", "--fast-clock", "--frames", "2000000000", "--data-dir", "{data}");
            var headless = ChildRun.Run(game, Timeout, "--headless", "--scene", "2", "--frames", "1800", "--data-dir", "{data}");
            var steady = ChildRun.Run(game, Timeout, "--headless", "--scene", "2", "--frames", "30000", "--data-dir", "{data}");
            var round = new Round(baseFrames, level, baseStart, gameStart, autoplay, headless, steady);
            results.Add(round);
            Console.Out.WriteLine(round.Line(r.ToString(CultureInfo.InvariantCulture)));
        }

        Console.Out.WriteLine(Round.Median(results).Line("median"));
        Console.Out.WriteLine();
        Console.Out.WriteLine(Round.Median(results).Verdict());
        return 0;
    }

    /// <summary>
    /// Holds back the command's standard output and prints it only on failure. Standard error is
    /// not redirected, so it shows directly and needs no draining.
    /// </summary>
    private static bool Dotnet(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args.Concat(["-nologo", "-v", "q"]))
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine(output);
            Console.Error.WriteLine($"FrameHarness: dotnet {string.Join(' ', args)} failed.");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Climbs from the running program's folder until a parent holds the solution file. If none
    /// does, the current directory is used, which works when the harness is started from the root.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HouseEscape.slnx")))
            {
                return dir.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }
}
