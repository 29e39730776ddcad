/*
 * Opens a raylib window, draws the same simple frame a set number of times at 60 frames a second,
 * and prints the median and 99th percentile of the per-frame work time. Main does this in strict
 * order: arguments, window, timed loop, and statistics only after the window has closed. ChildRun
 * in the frame harness parses the printed line, so the `median_ms=` and `p99_ms=` fields must keep
 * their order, spacing and decimal point.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace HouseEscape.Baseline;

/// <summary>
/// The floor the game is measured against: a window the game's size that clears, draws one line
/// of text and swaps, paced and measured the way the game's host does it (work only, after a
/// 60-frame warm-up). `--frames 1` is the start-up mode: open, draw one frame, exit.
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 60;

    public static int Main(string[] args)
    {
        var frames = 900;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
            {
                frames = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine("usage: Baseline [--frames N]");
                return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Baseline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Baseline: could not open a window.");
            return 1;
        }

        // Zero turns off raylib's own frame limiter. Otherwise EndDrawing would wait inside the
        // timed span and the wait would count as work.
        Raylib.SetTargetFPS(0);
        var times = new double[frames];
        var period = Stopwatch.Frequency / 60;
        var next = Stopwatch.GetTimestamp();
        for (var f = 0; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawText("Baseline: one line of text", 20, 20, 20, Color.RayWhite);
            Raylib.EndDrawing();
            times[f] = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

            // The deadline moves on by a fixed period, not from the current time, so one late
            // frame does not shift the later ones.
            next += period;
            while (Stopwatch.GetTimestamp() < next)
            {
                // Sleep can overshoot, so it is used only while more than 2 ms remain (Frequency /
                // 500); the rest is spun.
                if (next - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 500)
                {
                    Thread.Sleep(1);
                }
                else
                {
                    Thread.SpinWait(64);
                }
            }
        }

        Raylib.CloseWindow();
        // A run of 900 frames leaves 840 samples. A run of 60 or fewer keeps them all, so the
        // slice is never empty.
        var from = frames > WarmUpFrames ? WarmUpFrames : 0;
        var sorted = times[from..];
        Array.Sort(sorted);
        var count = sorted.Length;
        var median = count % 2 == 1 ? sorted[count / 2] : (sorted[(count / 2) - 1] + sorted[count / 2]) / 2.0;
        // Nearest rank, counted from zero: 840 samples give ceil(831.6) - 1 = 831.
        var p99 = sorted[Math.Clamp((int)Math.Ceiling(count * 0.99) - 1, 0, count - 1)];
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={frames} median_ms={median:F3} p99_ms={p99:F3}"));
        return 0;
    }
}
