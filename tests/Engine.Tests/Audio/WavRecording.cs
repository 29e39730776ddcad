/*
 * Loads a WAV file into one sample array per side and works out how loud a stretch of it is. Read
 * is the way in, as the constructor is private, and it asserts on the header field by field, so a
 * malformed file fails the calling test before anything is measured. The three Rms methods take
 * the root of what Square returns.
 */
using System.Buffers.Binary;

namespace HouseEscape.TestSupport;

/// <summary>A 16-bit stereo PCM WAV file read back whole, for measuring what a mix sounded like.</summary>
internal sealed class WavRecording
{
    private WavRecording(int sampleRate, short[] left, short[] right)
    {
        SampleRate = sampleRate;
        Left = left;
        Right = right;
    }

    public int SampleRate { get; }

    public short[] Left { get; }

    public short[] Right { get; }

    public double Seconds => Left.Length / (double)SampleRate;

    /// <summary>Reads the file, checking its header says what its body holds.</summary>
    public static WavRecording Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var b = bytes.AsSpan();
        // The offsets below assume the plain 44-byte layout: 12 bytes of RIFF header, 24 of format
        // chunk and 8 of data chunk header. A file with another chunk before the data fails the
        // checks.
        Assert.True(bytes.Length >= 44, "shorter than a WAV header");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // The RIFF size leaves out its own tag and length field, hence the 8.
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(b[4..]));
        Assert.Equal("fmt ", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(b[20..]));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(b[22..]));
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[24..]);
        // A stereo frame is two 2-byte samples, so 22050 frames a second make 88200 bytes.
        Assert.Equal((uint)(rate * 4), BinaryPrimitives.ReadUInt32LittleEndian(b[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(b[34..]));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        var data = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[40..]);
        Assert.Equal(bytes.Length - 44, data);

        var frames = data / 4;
        var left = new short[frames];
        var right = new short[frames];
        for (var i = 0; i < frames; i++)
        {
            // Samples alternate left and right: frame 0 is at bytes 44 and 46, frame 1 at 48 and
            // 50.
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + (i * 4))..]);
            right[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(46 + (i * 4))..]);
        }

        return new WavRecording(rate, left, right);
    }

    /// <summary>Root mean square (0..1) of both sides from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    public double Rms(double from, double to) => Math.Sqrt((Square(Left, from, to) + Square(Right, from, to)) / 2);

    public double RmsLeft(double from, double to) => Math.Sqrt(Square(Left, from, to));

    public double RmsRight(double from, double to) => Math.Sqrt(Square(Right, from, to));

    /// <summary>
    /// Returns the mean square without the root, so that Rms can average the two sides first. A
    /// steady 0.5 on one side and silence on the other gives the root of 0.125, about 0.354.
    /// </summary>
    private double Square(short[] side, double from, double to)
    {
        // A window past the end is cut to the recording, and one that ends before it starts
        // becomes empty.
        var start = Math.Clamp((int)(from * SampleRate), 0, side.Length);
        var end = Math.Clamp((int)(to * SampleRate), start, side.Length);
        // An empty window reads as silence instead of dividing by zero.
        if (end == start)
        {
            return 0;
        }

        double sum = 0;
        for (var i = start; i < end; i++)
        {
            // Scales to -1 up to just under 1, so 16384 becomes 0.5.
            var s = side[i] / 32768.0;
            sum += s * s;
        }

        return sum / (end - start);
    }
}
