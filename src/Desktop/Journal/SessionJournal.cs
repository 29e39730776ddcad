using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using HouseEscape.Engine;
using HouseEscape.Engine.Journal;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Level;
using HouseEscape.Game.Settings;

namespace HouseEscape.Desktop.Journal;

/// <summary>
/// Every run's journal: where it goes (the data folder's sessions/, the last few kept), what its
/// header says, and the seams the journal needs in the world (the pinned network state, the
/// game's part of the state hash).
/// </summary>
internal static class SessionJournal
{
    public const string FolderName = "sessions";

    /// <summary>Sessions kept, the one starting included.</summary>
    public const int Kept = 5;

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>The game's version as built, and the commit it was built from when the build knew it.</summary>
    public static (string Version, string Commit) BuildVersion()
    {
        var info = typeof(SessionJournal).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        var plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? (info, "") : (info[..plus], info[(plus + 1)..]);
    }

    /// <summary>Puts the game's part of the state hash into the world, before its first scene.</summary>
    public static void AddSeams(World world) => world.Services.Register<IStateProbe>(new LevelStateProbe());

    /// <summary>The network state pinned once a frame, recorded and answered from a journal on replay.</summary>
    public static INetworkReachabilitySource Pin(World world, INetworkReachabilitySource live) =>
        new JournaledReachability(live, world.State.Get<OutsideAnswers>());

    /// <summary>Starts recording this run, unless the player's settings turn it off or the folder cannot be written.</summary>
    public static JournalRecorder? Start(World world, HostOptions options, string host, int seed, Dictionary<string, byte[]> startFiles)
    {
        if (!PlayerSettings.Of(world).RecordSessions || world.DataFolder is null)
        {
            return null;
        }

        var folder = Folder(world.DataFolder);
        Prune(folder, Kept - 1, world);
        var (version, commit) = BuildVersion();
        var header = new JournalHeader
        {
            GameVersion = version,
            Commit = commit,
            Options = options.Arguments,
            Seed = seed,
            Platform = RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture,
            Host = host,
            StartUtcTicks = world.Time.RealClock.GetUtcNow().UtcTicks,
            StartFiles = startFiles,
        };
        var stamp = world.Options.WallClock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"session-{stamp}-{Environment.ProcessId}{JournalFormat.Extension}");
        var writer = JournalWriter.TryCreate(path, header, world.Log);
        if (writer is null)
        {
            return null;
        }

        world.Log.Info($"Recording this session to {path}");
        return new JournalRecorder(world, writer, header.HashInterval);
    }

    /// <summary>The journals in <paramref name="folder"/>, oldest first.</summary>
    public static List<string> List(string folder)
    {
        try
        {
            var files = Directory.GetFiles(folder, "session-*" + JournalFormat.Extension);
            Array.Sort(files, (a, b) => File.GetLastWriteTimeUtc(a).CompareTo(File.GetLastWriteTimeUtc(b)) is var c && c != 0 ? c : string.CompareOrdinal(a, b));
            return [.. files];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Removes all but the newest <paramref name="keep"/> journals.</summary>
    public static void Prune(string folder, int keep, World world)
    {
        var files = List(folder);
        for (var i = 0; i < files.Count - keep; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                world.Log.Warning($"Could not remove the old session journal '{files[i]}': {e.Message}");
            }
        }
    }
}
