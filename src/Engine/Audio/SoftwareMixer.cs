using System.Buffers.Binary;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Engine.Audio;

/// <summary>
/// Mixes the playing sources in software, each at its heard volume (its own, its channel's, the
/// master's and its distance from the listener) and panned to its side, and writes the mix as a
/// 16-bit stereo PCM WAV stream: what a device would play, for machines that have none. Each frame
/// writes that frame's real time of sound, silence included, so the file's timeline is the game's.
/// </summary>
public sealed class SoftwareMixer : IAudioBackend
{
    public const int DefaultSampleRate = 44100;

    private const int HeaderBytes = 44;
    private const int Block = 1024;

    // A RIFF file counts its size in 32 bits.
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly Stream output;
    private readonly float[] left = new float[Block];
    private readonly float[] right = new float[Block];
    private readonly byte[] bytes = new byte[Block * 4];
    private Voice[] voices = new Voice[16];
    private int voiceCount;
    private double pendingFrames;
    private long dataBytes;
    private bool failed;
    private bool disposed;

    /// <summary>Writes the WAV header at once; the stream is the mixer's from then on and closed with it.</summary>
    public SoftwareMixer(Stream output, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        this.output = output;
        SampleRate = sampleRate;
        WriteHeader(0);
    }

    public bool IsAvailable => true;

    public int SampleRate { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten => dataBytes / 4;

    /// <summary>Where a failure to write is said (set by the host once the world exists).</summary>
    public Log? Log { get; set; }

    public void Play(AudioSource source)
    {
        if (source.Clip is not { SampleCount: > 0 } clip)
        {
            return;
        }

        var i = IndexOf(source);
        if (i < 0)
        {
            if (voiceCount == voices.Length)
            {
                Array.Resize(ref voices, voices.Length * 2);
            }

            i = voiceCount++;
        }

        // A source played again starts over; it fades in from silence so it does not click.
        voices[i] = new Voice { Source = source, Clip = clip };
    }

    public void StopPlaying(AudioSource source)
    {
        var i = IndexOf(source);
        if (i >= 0)
        {
            RemoveAt(i);
        }
    }

    public void Refresh(AudioSource source)
    {
        // Volumes are read afresh for every block.
    }

    public void Update(float realDeltaSeconds)
    {
        if (disposed || !(realDeltaSeconds > 0f))
        {
            return;
        }

        pendingFrames += realDeltaSeconds * (double)SampleRate;
        var frames = (long)pendingFrames;
        pendingFrames -= frames;
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, Block);
            MixBlock(n);
            Write(n);
            frames -= n;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        try
        {
            if (!failed && output.CanSeek)
            {
                output.Position = 0;
                WriteHeader(dataBytes);
            }

            output.Flush();
        }
        catch (IOException e)
        {
            Log?.Error($"The audio mix could not be finished: {e.Message}");
        }
        finally
        {
            output.Dispose();
        }
    }

    private int IndexOf(AudioSource source)
    {
        for (var i = 0; i < voiceCount; i++)
        {
            if (ReferenceEquals(voices[i].Source, source))
            {
                return i;
            }
        }

        return -1;
    }

    private void RemoveAt(int i)
    {
        voiceCount--;
        voices[i] = voices[voiceCount];
        voices[voiceCount] = default;
    }

    private void MixBlock(int n)
    {
        Array.Clear(left, 0, n);
        Array.Clear(right, 0, n);
        for (var v = 0; v < voiceCount; v++)
        {
            ref var voice = ref voices[v];
            if (voice.Ended)
            {
                continue;
            }

            var source = voice.Source!;
            var audio = source.World.Audio;
            audio.Spatialize(source, out var gain, out var pan);
            var volume = audio.EffectiveVolume(source) * gain;

            // Equal power across the two sides, so a sound keeps its loudness as it moves round.
            var angle = (pan + 1f) * (MathF.PI / 4f);
            var toLeft = volume * MathF.Cos(angle) * MathF.Sqrt(2f);
            var toRight = volume * MathF.Sin(angle) * MathF.Sqrt(2f);
            MixVoice(ref voice, source.Loop, toLeft, toRight, n);
        }
    }

    /// <summary>Adds one voice, resampled to the output rate, its gains ramped across the block so changes never click.</summary>
    private void MixVoice(ref Voice voice, bool loop, float toLeft, float toRight, int n)
    {
        var samples = voice.Clip!.Samples;
        var count = samples.Length;
        var step = voice.Clip.SampleRate / (double)SampleRate;
        var cursor = voice.Cursor;
        var fromLeft = voice.Left;
        var fromRight = voice.Right;
        var ramp = 1f / n;
        for (var i = 0; i < n; i++)
        {
            if (cursor >= count)
            {
                if (!loop)
                {
                    voice.Ended = true;
                    break;
                }

                cursor -= count;
            }

            var at = (int)cursor;
            var frac = (float)(cursor - at);
            var next = at + 1 < count ? samples[at + 1] : loop ? samples[0] : 0f;
            var sample = samples[at] + ((next - samples[at]) * frac);
            var t = (i + 1) * ramp;
            left[i] += sample * (fromLeft + ((toLeft - fromLeft) * t));
            right[i] += sample * (fromRight + ((toRight - fromRight) * t));
            cursor += step;
        }

        voice.Cursor = cursor;
        voice.Left = toLeft;
        voice.Right = toRight;
    }

    private void Write(int n)
    {
        if (failed || dataBytes + (n * 4) > MaxDataBytes)
        {
            return;
        }

        var span = bytes.AsSpan(0, n * 4);
        for (var i = 0; i < n; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(i * 4)..], ToPcm(left[i]));
            BinaryPrimitives.WriteInt16LittleEndian(span[((i * 4) + 2)..], ToPcm(right[i]));
        }

        try
        {
            output.Write(span);
            dataBytes += span.Length;
        }
        catch (IOException e)
        {
            failed = true;
            Log?.Error($"The audio mix stopped being written: {e.Message}");
        }
    }

    private static short ToPcm(float value) => (short)MathF.Round(Math.Clamp(value, -1f, 1f) * short.MaxValue);

    private void WriteHeader(long data)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + data));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2); // stereo
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)data);
        output.Write(h);
    }

    private struct Voice
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public double Cursor;
        public float Left;
        public float Right;
        public bool Ended;
    }
}
