using System.Diagnostics;
using HouseEscape.Engine.Hosting;

namespace HouseEscape.Desktop.Hosting;

/// <summary>Runs the game without a window: fixed 1/60 s steps on a fake clock, as fast as it goes.</summary>
internal static class HeadlessRunner
{
    public static int Run(HostOptions options)
    {
        using var host = new HeadlessHost(options.DataDirectory);
        var world = host.World;
        if (options.ScreenshotPath is not null)
        {
            world.Log.Warning("--screenshot needs a window; it is ignored with --headless.");
        }

        var driver = GameSetup.Start(world, options);
        var stats = options.Frames > 0 ? new FrameStats(options.Frames) : null;
        for (var frame = 0; options.Frames == 0 || frame < options.Frames; frame++)
        {
            if (world.App.QuitRequested)
            {
                break;
            }

            host.Clock.Advance(TimeSpan.FromSeconds(host.Step));
            driver?.BeforeFrame(world);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            world.Step(host.Step);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            stats?.Add(elapsed, GC.GetAllocatedBytesForCurrentThread() - bytes);

            if (driver?.IsFinished == true)
            {
                break;
            }
        }

        if (stats is not null)
        {
            Console.Out.WriteLine(stats.Summary());
        }

        // Disposing the host saves the preferences (World.Shutdown) and closes the log.
        return 0;
    }
}
