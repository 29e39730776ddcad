using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Storage;

namespace HouseEscape.Services.Analytics;

/// <summary>
/// Reads a JSON-lines file with the same guards as the saved files: only a regular file, only up
/// to a size bound, and one that fails either is set aside (kept for the player, out of the way of
/// new lines) rather than read or overwritten.
/// </summary>
public static class JsonLinesReader
{
    /// <summary>The file's non-empty lines, oldest first; none when it is missing, empty or set aside (with a warning).</summary>
    public static List<string> Read(string path, int maxBytes, TimeProvider clock, Log log, string what)
    {
        var lines = new List<string>();
        if (AtomicFile.IsEmptyFile(path))
        {
            return lines;
        }

        var status = AtomicFile.TryReadText(path, out var text, out var problem, maxBytes);
        if (status == StoredFileStatus.Missing)
        {
            return lines;
        }

        if (status == StoredFileStatus.Damaged)
        {
            var aside = AtomicFile.SetAside(path, clock, out var moveError);
            log.Warning(aside is null
                ? $"{what} '{path}' cannot be read ({problem}) and could not be set aside ({moveError}); starting without its history."
                : $"{what} '{path}' cannot be read ({problem}); set aside as '{aside}', starting without its history.");
            return lines;
        }

        foreach (var line in text.Split('\n'))
        {
            var trimmed = line.TrimEnd('\r');
            if (trimmed.Length > 0)
            {
                lines.Add(trimmed);
            }
        }

        return lines;
    }
}
