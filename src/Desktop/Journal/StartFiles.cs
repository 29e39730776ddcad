using HouseEscape.Engine.Journal;
using HouseEscape.Engine.Storage;

namespace HouseEscape.Desktop.Journal;

/// <summary>The data folder's files a run reads at its start: kept in its journal, put back for its replay.</summary>
internal static class StartFiles
{
    private const long MaxSize = 4 * 1024 * 1024;

    /// <summary>Those of the files that are there and readable, by name.</summary>
    public static Dictionary<string, byte[]> Read(string folder)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var name in JournalFormat.StartFileNames)
        {
            // Read the way the game reads its own files: a pipe or a device is never opened, a huge file never loaded.
            // The game itself logs a file it cannot read; the journal just goes without it.
            if (AtomicFile.TryRead(Path.Combine(folder, name), out var content, out _, (int)MaxSize) == StoredFileStatus.Read)
            {
                files[name] = content;
            }
        }

        return files;
    }

    /// <summary>Writes the journal's start files into <paramref name="folder"/> (a fresh one of the replay's own).</summary>
    public static void Write(JournalHeader header, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, content) in header.StartFiles)
        {
            if (Array.IndexOf(JournalFormat.StartFileNames, name) >= 0)
            {
                File.WriteAllBytes(Path.Combine(folder, name), content);
            }
        }
    }
}
