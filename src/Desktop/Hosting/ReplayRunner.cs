using System.Diagnostics;
using HouseEscape.Desktop.Journal;
using HouseEscape.Engine;
using HouseEscape.Engine.Journal;
using HouseEscape.Engine.Time;

namespace HouseEscape.Desktop.Hosting;

/// <summary>
/// Plays a session journal: the recorded run's options, seed, clock, start files and input, with
/// the pinned service answers taken from the journal. Exit status 0 when every hash matched (or
/// the frame asked for was reached), 3 at the first hash that differs, 2 for a file it cannot play.
/// </summary>
internal static class ReplayRunner
{
    public const int Diverged = 3;
    public const int BadFile = 2;

    public static int Run(HostOptions options)
    {
        var path = options.ReplayPath!;
        if (!TryOpen(path, options.Force, out var reader, out var recorded))
        {
            return BadFile;
        }

        var player = new JournalPlayer(reader!, options.Until);
        return options.Headless ? Headless(player, recorded!) : WindowHost.Run(options, player, recorded);
    }

    /// <summary>Reads and checks the journal; false after saying on standard error why it cannot be played.</summary>
    internal static bool TryOpen(string path, bool force, out JournalReader? reader, out HostOptions? recorded)
    {
        recorded = null;
        try
        {
            reader = JournalReader.Open(path);
        }
        catch (JournalException e)
        {
            Console.Error.WriteLine($"HouseEscape: cannot replay '{path}': {e.Message}.");
            reader = null;
            return false;
        }

        var header = reader.Header;
        var (version, commit) = SessionJournal.BuildVersion();
        if (header.GameVersion != version || header.Commit != commit)
        {
            var what = $"the journal was recorded by version {Describe(header.GameVersion, header.Commit)}, this is {Describe(version, commit)}";
            if (!force)
            {
                Console.Error.WriteLine($"HouseEscape: cannot replay '{path}': {what}; --force replays it anyway.");
                return false;
            }

            Console.Error.WriteLine($"HouseEscape: {what}; replaying it anyway (--force), so its hashes may differ.");
        }

        // The recorded run's own options, without a window or a bot: the journal plays it.
        var args = new List<string>(header.Options) { "--headless" };
        recorded = HostOptions.Parse(args, out var error);
        if (recorded is null || recorded.ReplayPath is not null)
        {
            Console.Error.WriteLine($"HouseEscape: cannot replay '{path}': its options are not this game's ({error ?? "a replay of a replay"}).");
            return false;
        }

        return true;
    }

    /// <summary>Makes the replay's world: its own data folder holding the recorded start files, the recorded seed and clock.</summary>
    internal static WorldOptions WorldFor(JournalHeader header, ManualClock clock, string folder, bool logToConsole) => new()
    {
        RealClock = clock,
        DataFolder = folder,
        RandomSeed = header.Seed,
        LogToConsole = logToConsole,
    };

    internal static string MakeFolder(JournalHeader header)
    {
        var folder = Path.Combine(Path.GetTempPath(), "HouseEscape-replay-" + Environment.ProcessId + "-" + Stopwatch.GetTimestamp());
        StartFiles.Write(header, folder);
        return folder;
    }

    internal static void RemoveFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is the system's to clear.
        }
    }

    private static int Headless(JournalPlayer player, HostOptions recorded)
    {
        var header = player.Header;
        var folder = MakeFolder(header);
        try
        {
            var clock = new ManualClock(new DateTimeOffset(header.StartUtcTicks, TimeSpan.Zero));
            double seconds;
            double recordedSeconds;
            using (var host = new ReplayHost(player, WorldFor(header, clock, folder, logToConsole: true), clock))
            {
                GameSetup.Start(host.World, recorded);
                // Start-up (services made, the first scene built in the first frame) is not part
                // of the speed: the frames after it are.
                host.PlayFrame();
                var startTicks = player.RecordedTicks;
                var start = Stopwatch.GetTimestamp();
                host.Run();
                seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                recordedSeconds = TimeSpan.FromTicks(player.RecordedTicks - startTicks).TotalSeconds;
            }

            Console.Out.WriteLine(player.Summary());
            Console.Out.WriteLine(FormattableString.Invariant(
                $"replay_frames={player.Frame} recorded_seconds={recordedSeconds:0.###} seconds={seconds:0.###} speed={recordedSeconds / Math.Max(seconds, 1e-6):0}x"));
            return player.Outcome == ReplayOutcome.Diverged ? Diverged : 0;
        }
        finally
        {
            RemoveFolder(folder);
        }
    }

    private static string Describe(string version, string commit) => commit.Length == 0 ? version : $"{version} ({commit})";
}
