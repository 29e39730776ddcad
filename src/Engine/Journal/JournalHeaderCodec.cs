/*
 * Turns a JournalHeader into bytes and back through BinaryWriter and BinaryReader. Fields carry no
 * tags, so Encode and Decode must keep the same order and types, and a change to one needs the
 * same change in the other. Decode reports damage as InvalidDataException, which JournalReader
 * turns into a JournalException.
 */
using System.Text;

namespace HouseEscape.Engine.Journal;

/// <summary>The header record's bytes: plain fields, then the start files by name.</summary>
internal static class JournalHeaderCodec
{
    /// <summary>
    /// Four MiB for a single start file, checked by Decode before it reads the content.
    /// </summary>
    private const int MaxStartFile = 4 * 1024 * 1024;

    public static byte[] Encode(JournalHeader header)
    {
        using var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(header.GameVersion);
            w.Write(header.Commit);
            w.Write(header.Options.Count);
            foreach (var option in header.Options)
            {
                w.Write(option);
            }

            w.Write(header.Seed);
            w.Write(header.Platform);
            w.Write(header.Host);
            w.Write(header.StartUtcTicks);
            w.Write(header.HashInterval);
            w.Write(header.StartFiles.Count);
            foreach (var (name, content) in header.StartFiles)
            {
                w.Write(name);
                w.Write(content.Length);
                w.Write(content);
            }
        }

        return bytes.ToArray();
    }

    /// <exception cref="InvalidDataException">The header is damaged.</exception>
    public static JournalHeader Decode(ReadOnlySpan<byte> data)
    {
        try
        {
            using var bytes = new MemoryStream(data.ToArray(), writable: false);
            using var r = new BinaryReader(bytes, Encoding.UTF8);
            var header = new JournalHeader { GameVersion = r.ReadString(), Commit = r.ReadString() };
            // The cap is checked before the array is made, so a damaged count cannot cause a huge
            // allocation.
            var optionCount = Bounded(r.ReadInt32(), 1024);
            var options = new string[optionCount];
            for (var i = 0; i < optionCount; i++)
            {
                options[i] = r.ReadString();
            }

            header.Options = options;
            header.Seed = r.ReadInt32();
            header.Platform = r.ReadString();
            header.Host = r.ReadString();
            header.StartUtcTicks = r.ReadInt64();
            header.HashInterval = Bounded(r.ReadInt32(), 1 << 20);
            // Bounded lets 0 through, so this check narrows the range to 1 to 1,048,576.
            if (header.HashInterval < 1)
            {
                throw new InvalidDataException("a hash interval below one frame");
            }

            var files = Bounded(r.ReadInt32(), 64);
            for (var i = 0; i < files; i++)
            {
                var name = r.ReadString();
                var length = Bounded(r.ReadInt32(), MaxStartFile);
                var content = r.ReadBytes(length);
                // ReadBytes returns fewer bytes at the end of the stream instead of throwing,
                // hence the length comparison. The name must be a bare file name: "a/b.json" fails
                // because GetFileName gives "b.json".
                if (content.Length != length || name.Length == 0 || name != Path.GetFileName(name))
                {
                    throw new InvalidDataException("a start file is damaged");
                }

                // With the indexer, a repeated name replaces the earlier content instead of
                // throwing.
                header.StartFiles[name] = content;
            }

            return header;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the header is cut short");
        }
        catch (Exception e) when (e is FormatException or ArgumentException or DecoderFallbackException)
        {
            // A malformed string length arrives as FormatException. The InvalidDataExceptions
            // thrown above match neither catch and keep their own messages.
            throw new InvalidDataException($"the header is damaged ({e.Message})");
        }
    }

    private static int Bounded(int value, int max) =>
        value < 0 || value > max ? throw new InvalidDataException($"a count of {value} in the header") : value;
}
