using System.Text;

namespace HouseEscape.Engine.UI;

/// <summary>
/// How wide each character is, as a share of the font size, and the gap between lines. The window
/// host hands in its font's own advances, so the UI's layout and the drawn text agree; without a
/// window the stand-in below is used: the wider of DejaVu Sans and its bold for each printable
/// ASCII character, and a full em for anything else, so a layout that fits here fits on screen.
/// </summary>
public sealed class TextMetrics
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.15f;

    private static readonly float[] StandInAscii =
    [
        0.300f, 0.392f, 0.448f, 0.720f, 0.598f, 0.861f, 0.750f, 0.264f, 0.393f, 0.393f, 0.450f, 0.720f, 0.327f, 0.357f, 0.327f, 0.314f,
        0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.344f, 0.344f, 0.720f, 0.720f, 0.720f, 0.499f,
        0.860f, 0.665f, 0.655f, 0.631f, 0.714f, 0.587f, 0.587f, 0.706f, 0.719f, 0.320f, 0.320f, 0.666f, 0.548f, 0.855f, 0.719f, 0.731f,
        0.630f, 0.731f, 0.662f, 0.619f, 0.586f, 0.698f, 0.665f, 0.948f, 0.663f, 0.623f, 0.623f, 0.393f, 0.314f, 0.393f, 0.720f, 0.430f,
        0.430f, 0.580f, 0.615f, 0.510f, 0.615f, 0.583f, 0.374f, 0.615f, 0.612f, 0.295f, 0.295f, 0.572f, 0.295f, 0.896f, 0.612f, 0.591f,
        0.615f, 0.615f, 0.424f, 0.512f, 0.411f, 0.612f, 0.560f, 0.794f, 0.555f, 0.560f, 0.500f, 0.612f, 0.314f, 0.612f, 0.720f,
    ];

    private readonly Dictionary<int, float> advances;
    private readonly float[] ascii = new float[128];
    private readonly float fallback;
    private readonly float spacing;

    /// <param name="advances">Advance per codepoint as a share of the font size.</param>
    /// <param name="fallback">Advance of a codepoint the font lacks (drawn as its replacement glyph).</param>
    /// <param name="spacing">Gap added between characters, as a share of the font size.</param>
    public TextMetrics(IReadOnlyDictionary<int, float> advances, float fallback, float spacing = 0f)
    {
        this.advances = new Dictionary<int, float>(advances);
        this.fallback = Usable(fallback, 0.6f);
        this.spacing = Usable(spacing, 0f);
        for (var c = 0; c < ascii.Length; c++)
        {
            ascii[c] = this.advances.TryGetValue(c, out var a) ? Usable(a, this.fallback) : this.fallback;
        }
    }

    /// <summary>The stand-in used where no font has been loaded (tests, the headless host).</summary>
    public static TextMetrics StandIn { get; } = BuildStandIn();

    /// <summary>The advance of one codepoint as a share of the font size.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < (uint)ascii.Length)
        {
            return ascii[codepoint];
        }

        return advances.TryGetValue(codepoint, out var a) ? Usable(a, fallback) : fallback;
    }

    /// <summary>Width in pixels of one line of text at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        var count = 0;
        var i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out var used);
            i += Math.Max(1, used);
            width += Advance(rune.Value);
            count++;
        }

        return count == 0 ? 0f : (width + (spacing * (count - 1))) * size;
    }

    /// <summary>Width of two pieces of one line side by side, from their own widths.</summary>
    public float Join(float left, float right, float size) => left <= 0f ? right : right <= 0f ? left : left + right + (spacing * size);

    /// <summary>How many characters from the start fit <paramref name="width"/> pixels (a surrogate pair is never split).</summary>
    public int Fitting(ReadOnlySpan<char> text, float size, float width)
    {
        var used = 0f;
        var count = 0;
        var i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out var n);
            n = Math.Max(1, n);
            var next = used + (((count > 0 ? spacing : 0f) + Advance(rune.Value)) * size);
            if (next > width)
            {
                break;
            }

            used = next;
            count++;
            i += n;
        }

        return i;
    }

    private static TextMetrics BuildStandIn()
    {
        var map = new Dictionary<int, float>();
        for (var i = 0; i < StandInAscii.Length; i++)
        {
            map[32 + i] = StandInAscii[i];
        }

        return new TextMetrics(map, 1f);
    }

    private static float Usable(float v, float otherwise) => float.IsFinite(v) && v >= 0f ? v : otherwise;
}
