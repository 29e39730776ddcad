using System.IO.Compression;

namespace HouseEscape.Engine.Journal;

/// <summary>
/// Reads a journal front to back. A file cut short (a killed run) reads up to its last whole
/// frame and says so in <see cref="Truncated"/>; a file that is not a journal, or of a newer
/// format, or with a damaged header, is refused with a <see cref="JournalException"/>.
/// </summary>
public sealed class JournalReader
{
    // Far more than a day of play decompressed; a file inflating past it is not ours.
    private const int MaxInflated = 512 * 1024 * 1024;

    private readonly byte[] data;
    private readonly int length;
    private readonly FrameRecord previous = new();
    private int position;

    private JournalReader(byte[] data, int length, bool cutInDeflate)
    {
        this.data = data;
        this.length = length;
        Truncated = cutInDeflate;
        var cursor = new JournalCursor(data.AsSpan(0, length));
        try
        {
            if (cursor.Byte() != JournalFormat.HeaderRecord)
            {
                throw new JournalException("the journal's header is damaged");
            }

            var size = cursor.Count(int.MaxValue);
            Header = JournalHeaderCodec.Decode(cursor.Take(size));
        }
        catch (EndOfStreamException)
        {
            throw new JournalException("the journal is cut short before its header ends");
        }
        catch (InvalidDataException e)
        {
            throw new JournalException($"the journal's header is damaged: {e.Message}", e);
        }

        position = cursor.Position;
    }

    public JournalHeader Header { get; }

    /// <summary>True when the file ends without its closing record: the run was cut off.</summary>
    public bool Truncated { get; private set; }

    /// <summary>True once the closing record was read.</summary>
    public bool Ended { get; private set; }

    /// <summary>Whether nothing but the closing record (or nothing at all) is left to read.</summary>
    public bool AtEnd => Ended || position >= length || data[position] == JournalFormat.EndRecord;

    /// <summary>Frames read so far.</summary>
    public long FramesRead { get; private set; }

    /// <summary>The state hash recorded after the frame just read, if one was.</summary>
    public StateHash? HashAfter { get; private set; }

    /// <summary>The frame number <see cref="HashAfter"/> was taken on.</summary>
    public long HashFrame { get; private set; }

    /// <summary>The outside services' named answers that came with the frame just read (true for a later one).</summary>
    internal List<(bool Later, string Channel, string Value)> Answers { get; } = new();

    /// <exception cref="JournalException">Not a journal this game replays; the message says why.</exception>
    public static JournalReader Open(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new JournalException($"cannot read '{path}': {e.Message}", e);
        }
    }

    /// <exception cref="JournalException">Not a journal this game replays; the message says why.</exception>
    public static JournalReader Read(Stream stream)
    {
        Span<byte> start = stackalloc byte[JournalFormat.Magic.Length + 1];
        if (stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < start.Length
            || !start[..JournalFormat.Magic.Length].SequenceEqual(JournalFormat.Magic))
        {
            throw new JournalException("this is not a House Escape journal");
        }

        var version = start[JournalFormat.Magic.Length];
        if (version > JournalFormat.Version)
        {
            throw new JournalException($"the journal's format ({version}) is newer than this game reads ({JournalFormat.Version}); replay it with a newer build");
        }

        if (version == 0)
        {
            throw new JournalException("the journal's format version is damaged");
        }

        var inflated = new MemoryStream();
        var cut = false;
        using (var deflate = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true))
        {
            var chunk = new byte[64 * 1024];
            try
            {
                int read;
                while ((read = deflate.Read(chunk, 0, chunk.Length)) > 0)
                {
                    inflated.Write(chunk, 0, read);
                    if (inflated.Length > MaxInflated)
                    {
                        throw new JournalException("the journal inflates to more than any session holds");
                    }
                }
            }
            catch (InvalidDataException)
            {
                // Damage part-way, or a run killed mid-block: what came before still replays.
                cut = true;
            }
        }

        return new JournalReader(inflated.GetBuffer(), (int)inflated.Length, cut);
    }

    /// <summary>Reads the next frame into <paramref name="into"/>; false at the end (or where the file is cut short).</summary>
    internal bool TryReadFrame(FrameRecord into)
    {
        HashAfter = null;
        if (Ended)
        {
            return false;
        }

        var cursor = new JournalCursor(data.AsSpan(position, length - position));
        try
        {
            if (cursor.AtEnd)
            {
                Truncated = true;
                return false;
            }

            var kind = cursor.Byte();
            if (kind == JournalFormat.EndRecord)
            {
                Ended = true;
                return false;
            }

            if (kind != JournalFormat.FrameRecord)
            {
                Truncated = true;
                return false;
            }

            into.Decode(ref cursor, previous);
            Answers.Clear();
            while (!cursor.AtEnd && data[position + cursor.Position] == JournalFormat.AnswerRecord)
            {
                cursor.Byte();
                var later = cursor.Byte() != 0;
                var channel = cursor.Text(FrameRecord.MaxKeyName);
                Answers.Add((later, channel, cursor.Text(OutsideAnswers.MaxAnswerChars)));
            }

            var afterFrame = cursor.Position;
            if (!cursor.AtEnd && data[position + cursor.Position] == JournalFormat.HashRecord)
            {
                cursor.Byte();
                var frame = (long)cursor.VarUInt();
                Span<ulong> parts = stackalloc ulong[StateHash.PartCount];
                for (var i = 0; i < parts.Length; i++)
                {
                    parts[i] = cursor.UInt64();
                }

                HashFrame = frame;
                HashAfter = new StateHash(parts[0], parts[1], parts[2], parts[3], parts[4], parts[5]);
                afterFrame = cursor.Position;
            }

            position += afterFrame;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            // A frame cut off by the end of the file is not replayed.
            Truncated = true;
            HashAfter = null;
            return false;
        }

        into.CopyTo(previous);
        FramesRead++;
        return true;
    }
}
