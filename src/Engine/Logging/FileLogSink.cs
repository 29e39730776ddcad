using HouseEscape.Engine.Storage;

namespace HouseEscape.Engine.Logging;

/// <summary>
/// Appends lines to a log file, flushed per line so a crash keeps what was said. The file is held
/// to <see cref="MaxBytes"/>: past it, it becomes "NAME.1" (the one before that "NAME.2") and a new
/// one starts, so a long session or a chatty fault cannot fill the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Where the log rotates.</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>How many rotated files are kept beside the current one.</summary>
    public const int KeptFiles = 2;

    private readonly object gate = new();
    private readonly TimeProvider clock;
    private StreamWriter? writer;
    private bool rotationFailed;

    private FileLogSink(string path, long maxBytes, TimeProvider clock)
    {
        Path = path;
        MaxBytes = maxBytes;
        this.clock = clock;
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>What opening found in the log's place and set aside, for the log itself once it is attached.</summary>
    public string? Notice { get; private set; }

    /// <summary>Opens the file for appending; returns null (and the reason) when it cannot be written.</summary>
    public static FileLogSink? TryOpen(string path, out string? error, long maxBytes = DefaultMaxBytes, TimeProvider? clock = null)
    {
        var sink = new FileLogSink(path, Math.Max(1024, maxBytes), clock ?? TimeProvider.System);
        error = sink.OpenWriter(rotateIfFull: true);
        return error is null ? sink : null;
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (writer is null)
            {
                return;
            }

            try
            {
                writer.WriteLine(entry.Format());
                if (writer.BaseStream.Length >= MaxBytes && !rotationFailed)
                {
                    writer.Dispose();
                    writer = null;
                    Rotate();
                    OpenWriter(rotateIfFull: false);
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A full disk or a closed file must not take the game down; the other sinks still have the line.
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    // Null when open; else why not.
    private string? OpenWriter(bool rotateIfFull)
    {
        try
        {
            if (rotateIfFull && FileNode.Probe(Path, followLinks: false) == NodeKind.Regular && new FileInfo(Path).Length >= MaxBytes)
            {
                Rotate();
            }

            var stream = AppendFile.Open(Path, clock, FileAccess.Write, out var setAside);
            if (setAside is not null)
            {
                Notice = $"Log file {setAside}.";
            }

            writer = new StreamWriter(stream) { AutoFlush = true };
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    // NAME.1 -> NAME.2 -> gone; NAME -> NAME.1. Renames replace a link of that name, never write through it.
    private void Rotate()
    {
        try
        {
            for (var i = KeptFiles; i >= 1; i--)
            {
                var older = $"{Path}.{i}";
                var newer = i == 1 ? Path : $"{Path}.{i - 1}";
                if (i == KeptFiles && FileNode.Probe(older, followLinks: false) != NodeKind.Missing)
                {
                    File.Delete(older);
                }

                if (FileNode.Probe(newer, followLinks: false) != NodeKind.Missing)
                {
                    File.Move(newer, older, overwrite: true);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the one file rather than lose lines; trying on every line would be slow.
            rotationFailed = true;
        }
    }
}
