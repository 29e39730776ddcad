/*
 * Starts a .NET program as a child process, samples its peak memory while waiting, and returns its
 * figures as a Measured. Each run gets its own temp folder, put in place of `{data}` in the
 * arguments and deleted afterwards, even on failure. A timeout or a non-zero exit code throws,
 * while output without a stats line only gives NaN, which Round leaves out of its medians.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace HouseEscape.FrameHarness;

/// <summary>Runs one program to its end and reads its stats line, wall time and peak memory.</summary>
internal static partial class ChildRun
{
    /// <summary>
    /// Both numbers need digits on each side of the point: `median_ms=16.700 p99_ms=17.200`
    /// matches, but a whole number or NaN does not.
    /// </summary>
    [GeneratedRegex(@"median_ms=(\d+\.\d+) p99_ms=(\d+\.\d+)")]
    private static partial Regex Stats();

    public static Measured Run(string dll, TimeSpan timeout, params string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "he-harness", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(dll);
            foreach (var a in args)
            {
                start.ArgumentList.Add(a.Replace("{data}", data, StringComparison.Ordinal));
            }

            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {dll}");
            // Both pipes are drained while the child runs; a full pipe would block its writes and
            // hold it until the timeout.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            double peakKiB = 0;
            // The kernel keeps the high-water mark; sampling it often enough catches the last one before exit.
            while (!process.WaitForExit(5))
            {
                // Max keeps the last good reading, since HighWaterKiB returns 0 once the process
                // can no longer be read.
                peakKiB = Math.Max(peakKiB, HighWaterKiB(process.Id));
                if (clock.Elapsed > timeout)
                {
                    process.Kill(entireProcessTree: true);
                    // Waits for the killed child to be gone before the finally block deletes its
                    // folder.
                    process.WaitForExit();
                    throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} ran past {timeout}");
                }
            }

            // Taken before the output is collected. The clock started before the process did, so
            // runtime start-up is included.
            var wall = clock.Elapsed.TotalSeconds;
            process.WaitForExit();
            var output = stdout.GetAwaiter().GetResult();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {process.ExitCode}: {stderr.GetAwaiter().GetResult()}");
            }

            var match = Stats().Match(output);
            var median = match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
            var p99 = match.Success ? double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture) : double.NaN;
            return new Measured(median, p99, wall, peakKiB / 1024.0);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static double HighWaterKiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    // For `VmHWM:   123456 kB` this skips the six-character label and strips the
                    // unit, leaving 123456.
                    var digits = line.AsSpan(6).Trim().TrimEnd("kB").Trim();
                    return double.Parse(digits, CultureInfo.InvariantCulture);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // Gone between the check and the read, or not Linux.
        }

        // Also reached when the status has no VmHWM line.
        return 0;
    }
}
