using System.IO.Compression;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Engine.Journal;

/// <summary>
/// Writes a journal file on a thread of its own. The frame fills fixed blocks; a full block (or
/// one a second) goes to the writer through a bounded queue of blocks made up front, so a frame
/// makes no garbage and never waits on the disk unless the writer is a whole queue behind. The
/// writer deflates each block and flushes it, so a killed run keeps everything but its last block.
/// </summary>
public sealed class JournalWriter : IDisposable
{
    internal const int BlockSize = 64 * 1024;
    internal const int QueueLength = 8;

    /// <summary>Room a record must find in the current block (a frame with the longest texts and all its events fits).</summary>
    internal const int RecordRoom = 4 * 1024;

    private readonly object gate = new();
    private readonly JournalBuffer[] free = new JournalBuffer[QueueLength];
    private readonly JournalBuffer[] ready = new JournalBuffer[QueueLength];
    private readonly FileStream file;
    private readonly DeflateStream deflate;
    private readonly Thread thread;
    private int freeCount;
    private int readyStart;
    private int readyCount;
    private bool stopping;
    private bool writing;
    private bool disposed;
    private volatile string? failure;

    private JournalWriter(string path, FileStream file, JournalHeader header)
    {
        Path = path;
        this.file = file;
        file.Write(JournalFormat.Magic);
        file.WriteByte(JournalFormat.Version);
        deflate = new DeflateStream(file, CompressionLevel.Fastest, leaveOpen: true);
        for (var i = 0; i < QueueLength; i++)
        {
            free[i] = new JournalBuffer(BlockSize);
        }

        freeCount = QueueLength - 1;
        Current = free[QueueLength - 1];
        // The header goes out at once, whatever its size (it carries the start files).
        var head = JournalHeaderCodec.Encode(header);
        var prefix = new JournalBuffer(16);
        prefix.Byte(JournalFormat.HeaderRecord);
        prefix.VarUInt((ulong)head.Length);
        deflate.Write(prefix.Bytes, 0, prefix.Length);
        deflate.Write(head);
        deflate.Flush();
        file.Flush();
        thread = new Thread(Run) { IsBackground = true, Name = "Journal writer" };
        thread.Start();
    }

    public string Path { get; }

    /// <summary>Why the file could not be written, once it could not; the rest of the run is not recorded.</summary>
    public string? Failure => failure;

    internal JournalBuffer Current { get; private set; }

    /// <summary>Opens <paramref name="path"/> for a new journal; null (with a warning) when it cannot be made.</summary>
    public static JournalWriter? TryCreate(string path, JournalHeader header, Log log)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
            return new JournalWriter(path, stream, header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Cannot record this session to '{path}' ({e.Message}); playing on without a journal.");
            return null;
        }
    }

    /// <summary>The current block, with room for one more record.</summary>
    internal JournalBuffer Room(int need = RecordRoom)
    {
        if (Current.Free < Math.Max(need, RecordRoom))
        {
            HandOver();
        }

        return Current;
    }

    /// <summary>Sends what the current block holds to the writer.</summary>
    internal void HandOver()
    {
        if (Current.Length == 0)
        {
            return;
        }

        lock (gate)
        {
            ready[(readyStart + readyCount) % QueueLength] = Current;
            readyCount++;
            while (freeCount == 0)
            {
                // The writer is a whole queue behind: wait for it rather than lose a frame.
                Monitor.PulseAll(gate);
                Monitor.Wait(gate);
            }

            Current = free[--freeCount];
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Sends what the current block holds and waits until the writer has put everything on disk (a problem report copies the file).</summary>
    public void Flush()
    {
        HandOver();
        lock (gate)
        {
            while ((readyCount > 0 || writing) && failure is null)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>Ends the journal with its closing record and waits until every block is on disk.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        var end = Room();
        end.Byte(JournalFormat.EndRecord);
        HandOver();
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }

        thread.Join();
        try
        {
            deflate.Dispose();
            file.Dispose();
        }
        catch (IOException e)
        {
            failure ??= e.Message;
        }
    }

    private void Run()
    {
        while (true)
        {
            JournalBuffer block;
            lock (gate)
            {
                while (readyCount == 0 && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (readyCount == 0)
                {
                    return;
                }

                block = ready[readyStart];
                readyStart = (readyStart + 1) % QueueLength;
                readyCount--;
                writing = true;
            }

            if (failure is null)
            {
                try
                {
                    deflate.Write(block.Bytes, 0, block.Length);
                    deflate.Flush();
                    file.Flush();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    failure = e.Message;
                }
            }

            block.Length = 0;
            lock (gate)
            {
                writing = false;
                free[freeCount++] = block;
                Monitor.PulseAll(gate);
            }
        }
    }
}
