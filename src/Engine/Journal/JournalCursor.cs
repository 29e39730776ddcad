/*
 * Walks a span of journal bytes and undoes JournalBuffer's encodings. Reads end in Byte or Take,
 * which check what is left and move Position on. As this is a mutable struct, pass it by ref, or
 * the caller does not see how far the callee read.
 */
using System.Buffers.Binary;

namespace HouseEscape.Engine.Journal;

/// <summary>Reads what <see cref="JournalBuffer"/> wrote; running off the end throws <see cref="EndOfStreamException"/>.</summary>
internal ref struct JournalCursor
{
    private readonly ReadOnlySpan<byte> bytes;

    public JournalCursor(ReadOnlySpan<byte> bytes) => this.bytes = bytes;

    public int Position { get; private set; }

    public readonly bool AtEnd => Position >= bytes.Length;

    public byte Byte()
    {
        if (Position >= bytes.Length)
        {
            throw new EndOfStreamException();
        }

        return bytes[Position++];
    }

    public ulong VarUInt()
    {
        ulong value = 0;
        // Ten bytes at most, at shifts 0 to 63; a tenth with its top bit still set leads to the
        // exception below.
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            value |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }

        throw new InvalidDataException("a number in the journal runs too long");
    }

    public long VarInt()
    {
        var raw = VarUInt();
        // Undoes the zigzag: raw 3 gives 1 ^ -1 = -2, and raw 4 gives 2 ^ 0 = 2.
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    public int Count(int max)
    {
        var value = VarUInt();
        // Compared as ulong before the cast, so a huge value cannot wrap into a small or negative
        // int.
        if (value > (ulong)max)
        {
            throw new InvalidDataException($"a count of {value} where at most {max} fits");
        }

        return (int)value;
    }

    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public string Text(int maxChars)
    {
        var count = Count(maxChars);
        if (count == 0)
        {
            return "";
        }

        // Count has capped the length at maxChars, which bounds this stack allocation.
        Span<char> chars = stackalloc char[count];
        for (var i = 0; i < count; i++)
        {
            chars[i] = (char)Count(char.MaxValue);
        }

        return new string(chars);
    }

    public ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || Position + count > bytes.Length)
        {
            throw new EndOfStreamException();
        }

        var slice = bytes.Slice(Position, count);
        Position += count;
        return slice;
    }
}
