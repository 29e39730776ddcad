using System.Diagnostics;
using HouseEscape.Desktop.Audio;
using HouseEscape.Engine.Audio;
using HouseEscape.Desktop.Journal;
using HouseEscape.Engine.Hosting;
using HouseEscape.Game.Settings;

namespace HouseEscape.Desktop.Hosting;

/// <summary>Runs the game without a window on the same fixed-step host the tests use, as fast as it goes.</summary>
internal static class HeadlessRunner
{
    public static int Run(HostOptions options)
    {
        using var signals = new QuitSignals();
        // Disposing the world finishes the file too; the mixer's second dispose does nothing.
        string? problem = null;
        using var mixer = options.AudioOutPath is null ? null : AudioOut.Open(options.AudioOutPath, out problem);
        if (problem is not null)
        {
            Console.Error.WriteLine($"HouseEscape: {problem}");
            return 1;
        }

        // Read before the world opens them, so the journal holds them as this run found them.
        var startFiles = StartFiles.Read(options.DataDirectory);
        using var host = new HeadlessHost(options.DataDirectory, logToConsole: true, audio: mixer);
        using var scope = host.World.Enter();
        if (mixer is not null)
        {
            mixer.Log = host.World.Log;
            host.World.Log.Info($"Writing the sound to {options.AudioOutPath} (mixed in software, {mixer.SampleRate} Hz).");
        }

        if (options.ScreenshotPath is not null)
        {
            host.World.Log.Warning("--screenshot needs a window; it is ignored with --headless.");
        }

        host.Driver = GameSetup.Start(host.World, options);
        using var journal = SessionJournal.Start(host.World, options, "headless", host.World.Options.RandomSeed ?? 0, startFiles);
        host.Recorder = journal;
        if (host.World.Services.Find<IProblemReports>() is ProblemReports reports)
        {
            reports.Journal = journal;
        }

        var stats = options.Frames > 0 ? new FrameStats(options.Frames) : null;
        Loop(host, options.Frames, stats, signals);
        if (stats is not null)
        {
            Console.Out.WriteLine(stats.Summary());
        }

        // Disposing the host saves the preferences (World.Shutdown) and closes the log.
        return signals.Received == 0 ? 0 : signals.ExitStatus;
    }

    /// <summary>
    /// Runs frames until the game quits, the driver is done, or <paramref name="frames"/> have run
    /// (0: no limit), or a quit signal came; returns how many ran. Measures each frame's work into <paramref name="stats"/>.
    /// </summary>
    internal static long Loop(HeadlessHost host, int frames, FrameStats? stats, QuitSignals? signals = null)
    {
        var world = host.World;
        long ran = 0;
        while (frames == 0 || ran < frames)
        {
            if (world.App.QuitRequested)
            {
                break;
            }

            if (signals?.Received > 0)
            {
                world.Log.Info($"{signals.Name} received: quitting.");
                break;
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            stats?.Add(elapsed, GC.GetAllocatedBytesForCurrentThread() - bytes);
            ran++;

            if (host.DriverFinished)
            {
                break;
            }
        }

        return ran;
    }
}
