using System.Text;

namespace HouseEscape.Engine.Storage;

/// <summary>
/// Every file the game keeps goes through here: written to a temp file beside it, flushed to disk
/// and renamed over it, so a crash mid-save leaves the previous file whole; read with a size bound
/// and never opened unless it is a regular file; set aside, not overwritten, when it is damaged.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>The bound for the small files the game keeps; anything larger is damage, not data.</summary>
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes <paramref name="path"/> through a temp file; throws the I/O error, with the old file
    /// untouched and no temp left. A file larger than <paramref name="maxBytes"/> is refused the
    /// same way: the next start would set it aside as damaged.
    /// </summary>
    public static void Write(string path, Action<Stream> write, int maxBytes = DefaultMaxBytes)
    {
        var temp = path + TempSuffix;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // A fresh file: whatever a crash or a stranger left under the temp name (a pipe would
            // block the write for ever) goes first.
            TryDelete(temp);
            // Unbuffered: callers hand over whole buffers (the serializer writes through its own pooled one).
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                write(stream);
                if (stream.Length > maxBytes)
                {
                    throw new IOException($"it would be {stream.Length} bytes, more than the {maxBytes} the game reads back; the previous file is kept");
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteText(string path, string text, int maxBytes = DefaultMaxBytes) => Write(path, s => s.Write(Utf8.GetBytes(text)), maxBytes);

    /// <summary>
    /// Reads the whole file if it is a regular file of at most <paramref name="maxBytes"/> bytes.
    /// Anything else is reported without being read: a named pipe or a device is never opened
    /// (it could block the start for ever), and an oversized file is never loaded whole.
    /// </summary>
    public static StoredFileStatus TryRead(string path, out byte[] content, out string problem, int maxBytes = DefaultMaxBytes)
    {
        content = [];
        problem = "";
        try
        {
            // Pipes, sockets and devices are never opened: a read could block or never end.
            switch (FileNode.Probe(path, followLinks: true))
            {
                case NodeKind.Missing:
                    return new FileInfo(path).LinkTarget is null ? StoredFileStatus.Missing : Refuse(out problem, "it is a link to nothing");
                case NodeKind.Directory:
                    return Refuse(out problem, "it is a folder, not a file");
                case NodeKind.Special:
                    return Refuse(out problem, "it is not a regular file (a pipe, a socket or a device)");
            }

            var info = new FileInfo(path);
            if (info.Length == 0)
            {
                problem = "it is empty";
                return StoredFileStatus.Damaged;
            }

            if (info.Length > maxBytes)
            {
                problem = $"it is {info.Length} bytes, more than the {maxBytes} a saved file may hold";
                return StoredFileStatus.Damaged;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var buffer = new byte[info.Length + 1];
            var total = 0;
            int read;
            while ((read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += read;
                if (total == buffer.Length)
                {
                    // Grew since we looked: read no further than the bound allows.
                    if (buffer.Length > maxBytes)
                    {
                        problem = $"it grew past the {maxBytes} bytes a saved file may hold";
                        return StoredFileStatus.Damaged;
                    }

                    Array.Resize(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2));
                }
            }

            content = buffer.AsSpan(0, total).ToArray();
            return StoredFileStatus.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message.TrimEnd('.');
            return StoredFileStatus.Damaged;
        }
    }

    /// <summary>Whether <paramref name="path"/> is a regular file with nothing in it (not a pipe or a device, which also have no length).</summary>
    public static bool IsEmptyFile(string path) =>
        FileNode.Probe(path, followLinks: true) == NodeKind.Regular && new FileInfo(path).Length == 0;

    private static StoredFileStatus Refuse(out string problem, string why)
    {
        problem = why;
        return StoredFileStatus.Damaged;
    }

    /// <summary>As <see cref="TryRead"/>, decoded as UTF-8 (a byte order mark, as editors may write, is dropped).</summary>
    public static StoredFileStatus TryReadText(string path, out string text, out string problem, int maxBytes = DefaultMaxBytes)
    {
        var status = TryRead(path, out var content, out problem, maxBytes);
        text = status == StoredFileStatus.Read ? Utf8.GetString(content.AsSpan().StartsWith("\uFEFF"u8) ? content.AsSpan(3) : content) : "";
        return status;
    }

    /// <summary>
    /// Renames a damaged file to "NAME.corrupt-TIME" (TIME from <paramref name="clock"/>, made unique),
    /// so the next save cannot overwrite what a player may still want back. Returns the new path,
    /// or null with <paramref name="error"/> when it could not be moved.
    /// </summary>
    public static string? SetAside(string path, TimeProvider clock, out string error)
    {
        error = "";
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        var baseName = $"{path}.corrupt-{stamp}";
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var aside = attempt == 0 ? baseName : $"{baseName}-{attempt}";
            try
            {
                if (File.Exists(aside) || Directory.Exists(aside))
                {
                    continue;
                }

                // A folder in a file's place is moved as a folder; a link is moved as itself, never its target.
                if (FileNode.Probe(path, followLinks: false) == NodeKind.Directory)
                {
                    Directory.Move(path, aside);
                }
                else
                {
                    File.Move(path, aside);
                }

                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                error = e.Message.TrimEnd('.');
                return null;
            }
        }

        error = "every name for the copy is taken";
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The file it was meant to replace is intact; nothing more to do.
        }
    }
}
