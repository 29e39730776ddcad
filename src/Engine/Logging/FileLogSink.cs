namespace HouseEscape.Engine.Logging;

/// <summary>Appends lines to a log file, flushed per line so a crash keeps what was said.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly object gate = new();

    private FileLogSink(StreamWriter writer)
    {
        this.writer = writer;
    }

    public string Path { get; private init; } = "";

    /// <summary>Opens the file for appending; returns null (and the reason) when it cannot be written.</summary>
    public static FileLogSink? TryOpen(string path, out string? error)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // Pipes and devices report no length, like an empty log; opening one for writing can
            // block for ever, and an empty log has nothing to keep, so start a new file instead.
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length == 0)
            {
                File.Delete(path);
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            error = null;
            return new FileLogSink(new StreamWriter(stream) { AutoFlush = true }) { Path = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            try
            {
                writer.WriteLine(entry.Format());
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk or a closed file must not take the game down; the other sinks still have the line.
            }
        }
    }

    public void Dispose()
    {
        lock (gate) { writer.Dispose(); }
    }
}
