using System.Runtime.CompilerServices;
using System.Text;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// Null-terminated UTF-8 in a pinned buffer, so Raylib's pointer overloads can draw it without
/// the copy the string overloads marshal on every call. Re-encodes only when the text changes.
/// </summary>
internal sealed unsafe class Utf8Text
{
    private byte[] buffer;
    private string? source;

    public Utf8Text(int capacity = 64)
    {
        buffer = GC.AllocateArray<byte>(Math.Max(1, capacity), pinned: true);
    }

    public int Length { get; private set; }

    public sbyte* Pointer => (sbyte*)Unsafe.AsPointer(ref buffer[0]);

    public ReadOnlySpan<byte> Bytes => buffer.AsSpan(0, Length);

    /// <summary>Sets the text; true when it changed (the same string instance is not re-encoded).</summary>
    public bool Set(string text)
    {
        if (ReferenceEquals(text, source) || (source is not null && text == source))
        {
            source = text;
            return false;
        }

        source = text;
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > buffer.Length)
        {
            buffer = GC.AllocateArray<byte>(Math.Max(needed, buffer.Length * 2), pinned: true);
        }

        Length = Encoding.UTF8.GetBytes(text, buffer);
        buffer[Length] = 0;
        return true;
    }

    /// <summary>Ends the string early at <paramref name="index"/> for one call; returns the byte to put back.</summary>
    public byte Cut(int index)
    {
        var saved = buffer[index];
        buffer[index] = 0;
        return saved;
    }

    public void Restore(int index, byte saved) => buffer[index] = saved;

    public sbyte* At(int index) => (sbyte*)Unsafe.AsPointer(ref buffer[index]);
}
