using System.Text;
using HouseEscape.Engine;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Storage;

namespace HouseEscape.Services.Analytics;

/// <summary>
/// Appends JSON lines to a file in batches: on a timer of the world's clock, and when disposed
/// (the app quits). Each batch is appended and flushed to disk, so a kill loses at most the
/// lines of one period; a line torn by a kill mid-write is closed off before the next batch, so
/// every later line stays readable. With a collector, the file is also the collector's queue:
/// after each batch its resender sends on from the offset the collector last acknowledged.
/// </summary>
public sealed class JsonLinesWriter : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly World world;
    private readonly string? path;
    private readonly EventCollector? collector;
    private readonly EventResender? resender;
    private readonly ITimer timer;
    private readonly object pendingGate = new();
    private readonly object fileGate = new();
    private List<string> pending = new();
    private List<string> spare = new();
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private bool failing;
    private bool disposed;

    /// <param name="path">Null keeps no file (no data folder): lines go to the collector once, without a resend.</param>
    public JsonLinesWriter(World world, string? path, TimeSpan flushPeriod, EventCollector? collector)
    {
        this.world = world;
        this.path = path;
        this.collector = collector;
        timer = world.Time.RealClock.CreateTimer(static s => ((JsonLinesWriter)s!).Flush(), this, flushPeriod, flushPeriod);
        if (path is not null && collector is not null)
        {
            resender = new EventResender(world, path, collector);
            // What an earlier run could not send goes now.
            resender.Kick();
        }
    }

    public string? FilePath => path;

    /// <summary>Queues one line (one JSON object, no line break inside).</summary>
    public void Append(string line)
    {
        lock (pendingGate)
        {
            if (!disposed)
            {
                pending.Add(line);
            }
        }
    }

    /// <summary>Writes the queued lines now.</summary>
    public void Flush()
    {
        lock (fileGate)
        {
            List<string> batch;
            lock (pendingGate)
            {
                if (pending.Count == 0)
                {
                    return;
                }

                batch = pending;
                pending = spare;
                spare = batch;
            }

            if (path is not null)
            {
                if (WriteToFile(batch))
                {
                    resender?.Kick();
                }
                else
                {
                    // Not in the file, so no resend can find them: the collector gets them once as they are.
                    collector?.Post(batch.ToArray());
                }
            }
            else
            {
                collector?.Post(batch.ToArray());
            }

            batch.Clear();
        }
    }

    public void Dispose()
    {
        timer.Dispose();
        Flush();
        lock (pendingGate)
        {
            disposed = true;
        }
    }

    private bool WriteToFile(List<string> batch)
    {
        try
        {
            // Only a regular file of its own: a link planted in its place would carry the lines out of the data folder.
            using var stream = AppendFile.Open(path!, world.Time.RealClock, FileAccess.ReadWrite, out var setAside);
            if (setAside is not null)
            {
                Report($"Event file {setAside}.", warning: true);
            }

            var builder = new StringBuilder();
            if (stream.Length > 0)
            {
                // A kill in the middle of the last batch leaves a line without its end.
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n')
                {
                    builder.Append('\n');
                }
            }

            stream.Seek(0, SeekOrigin.End);
            foreach (var line in batch)
            {
                builder.Append(line).Append('\n');
            }

            stream.Write(Utf8.GetBytes(builder.ToString()));
            stream.Flush(flushToDisk: true);
            if (failing)
            {
                failing = false;
                Report($"Lines are written to '{path}' again.", warning: false);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (!failing)
            {
                failing = true;
                Report($"Cannot write to '{path}' ({e.Message.TrimEnd('.')}); {batch.Count} lines are lost from the file.", warning: true);
            }

            return false;
        }
    }

    // On the main thread (the last flush on the way out, or a record written at once) the line goes
    // straight in: posted, it could wait for a frame that never comes.
    private void Report(string line, bool warning)
    {
        var level = warning ? LogLevel.Warning : LogLevel.Info;
        if (Environment.CurrentManagedThreadId == mainThread)
        {
            world.Log.Write(level, line);
        }
        else
        {
            MainThreadLog.Post(world, level, line);
        }
    }
}
