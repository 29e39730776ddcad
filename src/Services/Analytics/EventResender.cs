using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using HouseEscape.Engine;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Storage;

namespace HouseEscape.Services.Analytics;

/// <summary>
/// Sends one event file's lines to the collector from where it last took them: the file is the
/// queue, and "NAME.sent" beside it holds the byte offset the collector has acknowledged, so lines
/// that could not be posted (no server, a slow one, a server error) are sent again later with
/// back-off, and a restart sends only what was not taken. Each line goes with an "_id" made of the
/// file, the install and the line's offset, the same on every try, which the collector keeps once.
/// All of it runs on the thread pool; the frame only ever starts it.
/// </summary>
internal sealed class EventResender
{
    public const int MaxBatchLines = 1000;
    public const int MaxBatchBytes = 1024 * 1024;
    public const string SentSuffix = ".sent";

    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LastRetry = TimeSpan.FromMinutes(5);

    private readonly World world;
    private readonly EventCollector collector;
    private readonly string path;
    private readonly string sentPath;
    private readonly string stream;
    private readonly ITimer retryTimer;
    private readonly Func<Task> run;
    private readonly object gate = new();
    private Task current = Task.CompletedTask;
    private bool running;
    private bool again;
    private bool waiting;
    private bool closed;
    private bool loaded;
    private int failures;
    private int lineLimit = MaxBatchLines;
    private long offset;
    private int generation;
    private string? head;

    public EventResender(World world, string path, EventCollector collector)
    {
        this.world = world;
        this.path = path;
        this.collector = collector;
        sentPath = path + SentSuffix;
        var name = Path.GetFileName(path);
        stream = name.EndsWith(".jsonl", StringComparison.Ordinal) ? name[..^".jsonl".Length] : name;
        run = RunAsync;
        retryTimer = world.Time.RealClock.CreateTimer(static s => ((EventResender)s!).Retry(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        collector.Add(this);
    }

    /// <summary>The pass on its way, if any.</summary>
    public Task Current
    {
        get
        {
            lock (gate)
            {
                return current;
            }
        }
    }

    /// <summary>New lines are in the file: send them unless a pass is on its way or a back-off is waiting.</summary>
    public void Kick()
    {
        lock (gate)
        {
            if (running)
            {
                again = true;
                return;
            }

            if (waiting || closed)
            {
                return;
            }

            running = true;
            current = Task.Run(run);
        }
    }

    /// <summary>No further passes once the one on its way (if any) ends; a waiting back-off is dropped.</summary>
    public void Close()
    {
        lock (gate)
        {
            closed = true;
            waiting = false;
        }

        retryTimer.Dispose();
    }

    private void Retry()
    {
        lock (gate)
        {
            waiting = false;
        }

        Kick();
    }

    private async Task RunAsync()
    {
        TimeSpan? retryIn = null;
        try
        {
            while (true)
            {
                lock (gate)
                {
                    again = false;
                }

                retryIn = await SendAllAsync().ConfigureAwait(false);
                lock (gate)
                {
                    if (retryIn is null && again)
                    {
                        continue;
                    }
                }

                break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong, the lines are still in the file: a later pass sends them.
            collector.Report(LogLevel.Warning, $"Cannot send the events of '{path}' ({e.Message.TrimEnd('.')}); trying again later.");
            retryIn = NextDelay(null);
        }

        lock (gate)
        {
            running = false;
            if (retryIn is { } delay && !closed)
            {
                waiting = true;
                retryTimer.Change(delay, Timeout.InfiniteTimeSpan);
            }
        }
    }

    /// <summary>Sends batch after batch; null when the file is sent up to its last whole line, else how long to wait before trying again.</summary>
    private async Task<TimeSpan?> SendAllAsync()
    {
        if (!loaded)
        {
            LoadSent();
            loaded = true;
        }

        var chunk = ArrayPool<byte>.Shared.Rent(MaxBatchBytes);
        var body = ArrayPool<byte>.Shared.Rent(MaxBatchBytes);
        try
        {
            CheckSameFile();
            while (true)
            {
                var batch = ReadBatch(chunk, body);
                if (batch.Lines == 0)
                {
                    if (batch.End == offset)
                    {
                        return null;
                    }

                    // Only blank or oversized lines: nothing to post, but they are done with.
                    Acknowledge(batch.End);
                    continue;
                }

                var reply = await collector.SendAsync(body, batch.BodyLength).ConfigureAwait(false);
                switch (reply.Answer)
                {
                    case CollectorAnswer.Taken:
                        failures = 0;
                        lineLimit = Math.Min(MaxBatchLines, lineLimit * 2);
                        Acknowledge(batch.End);
                        break;
                    case CollectorAnswer.TooLarge or CollectorAnswer.Refused when batch.Lines > 1:
                        // Halve until the collector takes it, or the one line it will not take stands alone.
                        lineLimit = Math.Max(1, batch.Lines / 2);
                        break;
                    case CollectorAnswer.TooLarge or CollectorAnswer.Refused:
                        collector.Report(LogLevel.Warning, $"The analytics collector refuses the line at byte {offset} of '{path}' ({(reply.Answer == CollectorAnswer.TooLarge ? "too large" : "refused")}); it stays in the file and is not sent again.");
                        Acknowledge(batch.End);
                        break;
                    default:
                        return NextDelay(reply.RetryAfter);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
            ArrayPool<byte>.Shared.Return(body);
        }
    }

    private TimeSpan NextDelay(TimeSpan? asked)
    {
        failures++;
        var doubled = FirstRetry.TotalSeconds * Math.Pow(2, Math.Min(failures - 1, 20));
        // A little spread, so installs that lost the server together do not come back together.
        var seconds = Math.Min(doubled, LastRetry.TotalSeconds) * (0.8 + (0.4 * Random.Shared.NextDouble()));
        if (asked is { } wanted && wanted.TotalSeconds > seconds)
        {
            seconds = Math.Min(wanted.TotalSeconds, LastRetry.TotalSeconds);
        }

        return TimeSpan.FromSeconds(seconds);
    }

    /// <summary>
    /// Reads whole lines from the acknowledged offset into <paramref name="body"/>, each with its "_id",
    /// up to the batch limits. A line that can never fit is skipped (End moves past it, Lines stays 0).
    /// </summary>
    private Batch ReadBatch(byte[] chunk, byte[] body)
    {
        using var file = AppendFile.OpenToRead(path);
        if (file is null || file.Length <= offset)
        {
            return new Batch(0, 0, offset);
        }

        file.Seek(offset, SeekOrigin.Begin);
        var read = ReadFull(file, chunk);
        var at = 0;
        var bodyLength = 0;
        var lines = 0;
        while (lines < lineLimit && at < read)
        {
            var newline = Array.IndexOf(chunk, (byte)'\n', at, read - at);
            if (newline < 0)
            {
                if (at == 0 && read == chunk.Length)
                {
                    return SkipOversized(file);
                }

                break;
            }

            var line = chunk.AsSpan(at, newline - at);
            if (offset == 0 && at == 0)
            {
                // Taken from the very read the batch comes from, so it names the file these offsets belong to.
                head = HashOf(line);
            }
            if (line.Length > 0 && line[^1] == (byte)'\r')
            {
                line = line[..^1];
            }

            if (line.Length > 0)
            {
                var written = WriteLine(line, offset + at, body.AsSpan(bodyLength));
                if (written < 0)
                {
                    if (lines == 0)
                    {
                        Warn($"The line at byte {offset + at} of '{path}' is larger than a batch the collector takes; it stays in the file and is not sent.");
                        return new Batch(0, 0, offset + newline + 1);
                    }

                    break;
                }

                bodyLength += written;
                lines++;
            }

            at = newline + 1;
        }

        return new Batch(lines, bodyLength, offset + at);
    }

    private Batch SkipOversized(FileStream file)
    {
        var start = offset;
        var buffer = new byte[64 * 1024];
        var position = offset + MaxBatchBytes;
        file.Seek(position, SeekOrigin.Begin);
        int n;
        while ((n = file.Read(buffer, 0, buffer.Length)) > 0)
        {
            var newline = Array.IndexOf(buffer, (byte)'\n', 0, n);
            if (newline >= 0)
            {
                Warn($"The line at byte {start} of '{path}' is larger than a batch the collector takes; it stays in the file and is not sent.");
                return new Batch(0, 0, position + newline + 1);
            }

            position += n;
        }

        // Not ended yet: wait for the rest of it.
        return new Batch(0, 0, offset);
    }

    /// <summary>The line with "_id" first in it, and its line break; -1 when it does not fit.</summary>
    private int WriteLine(ReadOnlySpan<byte> line, long lineOffset, Span<byte> into)
    {
        if (line[0] != (byte)'{')
        {
            // Not an object (a line torn by a kill and closed off): sent as it is, for the collector to count and refuse.
            if (line.Length + 1 > into.Length)
            {
                return -1;
            }

            line.CopyTo(into);
            into[line.Length] = (byte)'\n';
            return line.Length + 1;
        }

        var rest = line[1..];
        var comma = rest.TrimStart(" \t"u8).StartsWith("}"u8) ? "" : ",";
        var suffix = generation == 0 ? "" : "." + generation.ToString(CultureInfo.InvariantCulture);
        var prefix = string.Create(CultureInfo.InvariantCulture, $"{{\"_id\":\"{stream}:{collector.InstallId}{suffix}:{lineOffset}\"{comma}");
        var prefixLength = Encoding.UTF8.GetByteCount(prefix);
        var total = prefixLength + rest.Length + 1;
        if (total > into.Length)
        {
            return -1;
        }

        Encoding.UTF8.GetBytes(prefix, into);
        rest.CopyTo(into[prefixLength..]);
        into[total - 1] = (byte)'\n';
        return total;
    }

    private static int ReadFull(FileStream file, byte[] buffer)
    {
        var total = 0;
        int n;
        while (total < buffer.Length && (n = file.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += n;
        }

        return total;
    }

    private void Acknowledge(long end)
    {
        offset = end;
        if (head is null && offset > 0)
        {
            head = FirstLineHash();
        }

        try
        {
            var text = string.Create(CultureInfo.InvariantCulture, $"{{\"offset\":{offset},\"generation\":{generation},\"head\":\"{head}\"}}\n");
            AtomicFile.WriteText(sentPath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The collector keeps each "_id" once: a lost record costs a resend, never a duplicate.
            Warn($"Cannot record how far '{path}' was sent in '{sentPath}' ({e.Message.TrimEnd('.')}); its lines may be sent again.");
        }
    }

    private void LoadSent()
    {
        var status = AtomicFile.TryReadText(sentPath, out var text, out var problem, maxBytes: 4096);
        if (status == StoredFileStatus.Missing)
        {
            return;
        }

        if (status == StoredFileStatus.Read)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                // A number of the wrong kind (text, say) must not throw past here: TryGet* throws on it.
                if (root.ValueKind == JsonValueKind.Object
                    && root.TryGetProperty("offset", out var o) && o.ValueKind == JsonValueKind.Number && o.TryGetInt64(out var read) && read >= 0)
                {
                    offset = read;
                    generation = root.TryGetProperty("generation", out var g) && g.ValueKind == JsonValueKind.Number && g.TryGetInt32(out var gen) && gen >= 0 ? gen : 0;
                    head = root.TryGetProperty("head", out var h) && h.ValueKind == JsonValueKind.String && h.GetString() is { Length: > 0 } hash ? hash : null;
                    return;
                }

                problem = "not an offset record";
            }
            catch (JsonException e)
            {
                problem = e.Message;
            }
        }

        // The collector drops what it has already: starting over costs only the resend.
        Warn($"'{sentPath}' cannot be read ({problem.TrimEnd('.')}); '{path}' is sent again from its start.");
    }

    // The file may have been set aside and started afresh (or removed) since the offset was
    // recorded: its offsets then name other lines, so it is sent from its start under a new generation.
    private void CheckSameFile()
    {
        if (offset == 0)
        {
            return;
        }

        using (var file = AppendFile.OpenToRead(path))
        {
            if (file is null)
            {
                return;
            }

            if (file.Length >= offset)
            {
                file.Seek(offset - 1, SeekOrigin.Begin);
                if (file.ReadByte() == '\n' && (head is null || head == FirstLineHash()))
                {
                    return;
                }
            }
        }

        generation++;
        offset = 0;
        head = null;
        Warn($"'{path}' is not the file that was being sent (started afresh); it is sent from its start.");
        Acknowledge(0);
    }

    private string? FirstLineHash()
    {
        using var file = AppendFile.OpenToRead(path);
        if (file is null)
        {
            return null;
        }

        var buffer = new byte[Math.Min(64 * 1024, Math.Max(1, file.Length))];
        var n = ReadFull(file, buffer);
        var end = Array.IndexOf(buffer, (byte)'\n', 0, n);
        return end < 0 ? null : HashOf(buffer.AsSpan(0, end));
    }

    private static string HashOf(ReadOnlySpan<byte> line) => Convert.ToHexString(SHA256.HashData(line))[..16];

    private void Warn(string line) => collector.Report(LogLevel.Warning, line);

    private readonly record struct Batch(int Lines, int BodyLength, long End);
}
