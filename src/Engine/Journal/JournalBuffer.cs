/*
 * Packs journal values into one preallocated array, with Length as both write position and byte
 * count. Each write moves Length on, so a caller must see to it that Free is large enough: writing
 * past the end throws. Setting Length back to 0 lets the block be filled again.
 */
using System.Buffers.Binary;

namespace HouseEscape.Engine.Journal;

/// <summary>A fixed byte array written front to back: varints, raw floats, short texts. Never grows.</summary>
internal sealed class JournalBuffer
{
    public JournalBuffer(int capacity) => Bytes = new byte[capacity];

    public byte[] Bytes { get; }

    public int Length { get; set; }

    public int Free => Bytes.Length - Length;

    public void Byte(byte value) => Bytes[Length++] = value;

    /// <summary>
    /// Low seven bits go first, and a set top bit means more follow: 300 becomes 0xAC, 0x02.
    /// </summary>
    public void VarUInt(ulong value)
    {
        while (value >= 0x80)
        {
            Bytes[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        Bytes[Length++] = (byte)value;
    }

    /// <summary>
    /// Zigzag puts the sign in the lowest bit, so small negatives stay short: 0, -1, 1, -2 become
    /// 0, 1, 2, 3.
    /// </summary>
    public void VarInt(long value) => VarUInt((ulong)((value << 1) ^ (value >> 63)));

    public void Float(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Bytes.AsSpan(Length), value);
        Length += 4;
    }

    public void UInt64(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(Bytes.AsSpan(Length), value);
        Length += 8;
    }

    /// <summary>Up to <paramref name="maxChars"/> UTF-16 units of <paramref name="text"/>, each as a varint.</summary>
    public void Text(string text, int maxChars)
    {
        var count = Math.Min(text.Length, maxChars);
        VarUInt((ulong)count);
        for (var i = 0; i < count; i++)
        {
            VarUInt(text[i]);
        }
    }

    public void Append(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Bytes.AsSpan(Length));
        Length += bytes.Length;
    }
}
