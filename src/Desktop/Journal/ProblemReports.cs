/*
 * Gathers a session's files, a screenshot and a note into one zip under the data folder. A picture
 * is requested with CaptureScreen, taken by the next AfterDraw and held in a field until Write
 * packs it, so the capture has to finish before Write for the report to show it. Write first
 * brings the journal, preferences and settings up to date on disk, then copies them into a
 * temporary file that is renamed once complete. Expected file errors come back as a null path and
 * a problem text, not as exceptions.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using HouseEscape.Engine;
using HouseEscape.Engine.Journal;
using HouseEscape.Engine.Storage;
using HouseEscape.Game.Settings;

namespace HouseEscape.Desktop.Journal;

/// <summary>
/// Writes problem reports: one zip in the data folder's reports/ holding this session's journal
/// (flushed first), the log, the preference store, the settings, a screenshot and the player's
/// note. Nothing leaves the machine.
/// </summary>
public sealed class ProblemReports : IProblemReports
{
    public const string FolderName = "reports";

    /// <summary>The zip's entries, in the order they are written.</summary>
    public const string NoteEntry = "note.txt", JournalEntry = "session.hej", LogEntry = "game.log", ScreenshotEntry = "screenshot.png";

    /// <summary>
    /// The limit for one copied file, 67,108,864 bytes; a larger file is left out whole, not cut
    /// short.
    /// </summary>
    private const long MaxCopied = 64L * 1024 * 1024;

    private readonly World world;
    private readonly Func<string, bool>? openFolder;
    /// <summary>
    /// Set from CaptureScreen until the next AfterDraw; null means no picture is wanted.
    /// </summary>
    private Action? pendingCapture;
    /// <summary>
    /// Cleared after a successful Write. A failed one keeps it, so another try still has the
    /// picture.
    /// </summary>
    private byte[]? screenshot;

    /// <param name="openFolder">Shows a folder to the person at the machine; null where there is none (headless runs).</param>
    public ProblemReports(World world, Func<string, bool>? openFolder)
    {
        this.world = world;
        this.openFolder = openFolder;
    }

    /// <summary>This session's journal, once recording started.</summary>
    public JournalRecorder? Journal { get; set; }

    /// <summary>Reads the picture just drawn as a PNG (the window sets it); null without a window.</summary>
    public Func<byte[]?>? ScreenReader { get; set; }

    /// <summary>Where the reports go: the data folder's reports/.</summary>
    public string? Folder => world.DataFolder is null ? null : Path.Combine(world.DataFolder, FolderName);

    /// <summary>The system's way to show a folder: xdg-open where it is on the path, the shell elsewhere; null when there is none.</summary>
    public static Func<string, bool>? SystemFolderOpener()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            // The shell is needed here because a folder is not a program that can be started
            // directly.
            return folder => Launch(new ProcessStartInfo(folder) { UseShellExecute = true });
        }

        var xdg = FindOnPath("xdg-open");
        // ArgumentList passes the folder as one argument, so a path with spaces needs no quoting.
        return xdg is null ? null : folder => Launch(new ProcessStartInfo(xdg) { ArgumentList = { folder }, UseShellExecute = false });
    }

    public void CaptureScreen(Action taken)
    {
        // With no window there will be no drawn frame to wait for, so the callback is posted at
        // once, without a picture, and the caller still gets its answer.
        if (ScreenReader is null)
        {
            screenshot = null;
            world.SyncContext.Post(static s => ((Action)s!)(), taken);
            return;
        }

        pendingCapture = taken;
    }

    /// <summary>The window calls this after drawing a frame, before showing it: a picture asked for is taken now.</summary>
    public void AfterDraw()
    {
        if (pendingCapture is not { } taken)
        {
            return;
        }

        // Cleared before the read, so one request gives one attempt even if the reader throws
        // something not caught below.
        pendingCapture = null;
        try
        {
            screenshot = ScreenReader?.Invoke();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ExternalException)
        {
            world.Log.Warning($"The problem report's screenshot could not be taken: {e.Message}");
            // A failed read also drops any earlier picture; the callback is still posted, so the
            // report can go on without one.
            screenshot = null;
        }

        // Handed over like every other answer from outside the frame: at the next frame's pump.
        world.SyncContext.Post(static s => ((Action)s!)(), taken);
    }

    public string? Write(string note, out string problem)
    {
        problem = "";
        if (world.State.Get<OutsideAnswers>().Replaying)
        {
            problem = "a replay writes no reports.";
            return null;
        }

        if (Folder is not { } folder)
        {
            problem = "this run keeps no data folder.";
            return null;
        }

        try
        {
            // Flushing and saving must come before the copying below, or the zip would hold older
            // state than the session has.
            Directory.CreateDirectory(folder);
            Journal?.Flush();
            world.Preferences.Save();
            PlayerSettings.Of(world).Save(world);
            var now = world.Options.WallClock.GetUtcNow();
            var path = FreeName(folder, "report-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
            // The archive is built under the .part name, so a name ending in .zip appears only
            // after the archive has been closed and completed.
            var temp = path + ".part";
            using (var zip = ZipFile.Open(temp, ZipArchiveMode.Create))
            {
                // Collects a line for what went in or was left out; the note prints this list,
                // which is why it is written last.
                var contents = new List<string>();
                AddFile(zip, JournalEntry, Journal?.Path, contents, "this session's journal");
                AddFile(zip, LogEntry, Path.Combine(world.DataFolder!, "game.log"), contents, "the log");
                AddFile(zip, PreferenceStore.FileName, Path.Combine(world.DataFolder!, PreferenceStore.FileName), contents, "the preference store");
                AddFile(zip, PlayerSettings.FileName, Path.Combine(world.DataFolder!, PlayerSettings.FileName), contents, "the settings");
                if (screenshot is { } png)
                {
                    // The stream closes at the end of this block, as it must: an archive being
                    // created allows one open entry at a time.
                    using var s = zip.CreateEntry(ScreenshotEntry, CompressionLevel.Fastest).Open();
                    s.Write(png);
                    contents.Add($"{ScreenshotEntry}: the screen when the report was opened");
                }

                var text = new StringBuilder();
                text.Append("House Escape problem report\n");
                var (version, commit) = SessionJournal.BuildVersion();
                text.Append(CultureInfo.InvariantCulture, $"Version: {version}{(commit.Length > 0 ? " (" + commit + ")" : "")}\n");
                text.Append(CultureInfo.InvariantCulture, $"Written: {now:yyyy-MM-dd HH:mm:ss} UTC\n");
                text.Append(CultureInfo.InvariantCulture, $"Platform: {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}\n");
                text.Append("Holds:\n");
                foreach (var line in contents)
                {
                    text.Append("  ").Append(line).Append('\n');
                }

                // A longer note is cut to its first NoteLimit characters.
                text.Append("\nWhat the player wrote:\n").Append(note.Length > ProblemReportPanel.NoteLimit ? note[..ProblemReportPanel.NoteLimit] : note).Append('\n');
                using var n = new StreamWriter(zip.CreateEntry(NoteEntry, CompressionLevel.Fastest).Open(), new UTF8Encoding(false));
                n.Write(text.ToString());
            }

            // Runs after the using block, since disposing the archive writes its directory and
            // releases the file. The move does not overwrite: an existing target raises an
            // IOException, reported as the problem.
            File.Move(temp, path);
            screenshot = null;
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
            return null;
        }
    }

    public bool OpenFolder(string path)
    {
        // False covers both a run with no opener and a failed attempt; the latter is also logged.
        if (openFolder is null)
        {
            return false;
        }

        try
        {
            return openFolder(path);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            world.Log.Warning($"Could not open the folder '{path}': {e.Message}");
            return false;
        }
    }

    private static void AddFile(ZipArchive zip, string entry, string? path, List<string> contents, string what)
    {
        // No path, as when no journal was started, leaves no line in the contents list.
        if (path is null)
        {
            return;
        }

        var info = new FileInfo(path);
        // Directories, links and devices are listed but not read. A missing file passes this test
        // and is reported as "none yet" by the catch below.
        if (info.Exists && (info.Attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint | FileAttributes.Device)) != 0)
        {
            contents.Add($"{entry}: left out, it is not a regular file");
            return;
        }

        try
        {
            // Open beside the writers that still hold these files (the journal, the log).
            using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (source.Length > MaxCopied)
            {
                contents.Add($"{entry}: left out, {source.Length} bytes is more than a report holds");
                return;
            }

            // The entry is created after the source has opened and passed the size check, so a
            // skipped file leaves no empty entry behind.
            using var into = zip.CreateEntry(entry, CompressionLevel.Fastest).Open();
            source.CopyTo(into);
            contents.Add($"{entry}: {what}");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            contents.Add($"{entry}: none yet");
        }
    }

    /// <summary>
    /// Names carry whole seconds, so a second report in the same second gets stem-2.zip, then
    /// stem-3.zip. A leftover .part also counts as taken, because creating an archive over an
    /// existing file fails.
    /// </summary>
    private static string FreeName(string folder, string stem)
    {
        var path = Path.Combine(folder, stem + ".zip");
        for (var i = 2; File.Exists(path) || File.Exists(path + ".part"); i++)
        {
            path = Path.Combine(folder, $"{stem}-{i}.zip");
        }

        return path;
    }

    private static string? FindOnPath(string program)
    {
        // Directories are tried in PATH order and the first match wins; an unset PATH gives null.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static bool Launch(ProcessStartInfo start)
    {
        // Disposing releases our handle to the process; it does not end the program that was
        // started.
        using var process = Process.Start(start);
        return process is not null;
    }
}
