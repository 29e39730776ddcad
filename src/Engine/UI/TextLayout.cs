namespace HouseEscape.Engine.UI;

/// <summary>
/// A label's text broken into lines for a width: greedy, as many words as fit, a word wider than
/// the box on a line of its own, hard breaks kept. Sizes are in pixels. Worked out again only when
/// the text, the metrics, the size or the width changes, so a steady frame costs nothing.
/// </summary>
public sealed class TextLayout
{
    private string text = "";
    private TextMetrics? metrics;
    private float size = -1f;
    private float maxWidth = -1f;
    private float maxHeight = -1f;
    private bool ellipsis;
    private bool wraps = true;
    private int[] starts = new int[4];
    private int[] lengths = new int[4];
    private float[] widths = new float[4];

    /// <summary>The text laid out.</summary>
    public string Text => text;

    public int LineCount { get; private set; }

    /// <summary>Font size in pixels.</summary>
    public float Size => size;

    public float LineHeight => size * TextMetrics.LineSpacing;

    /// <summary>Height of all the lines in pixels.</summary>
    public float Height => LineCount * LineHeight;

    /// <summary>Width of the widest line in pixels.</summary>
    public float Width { get; private set; }

    /// <summary>The last line was cut short to fit and ends in an ellipsis (drawn after its characters).</summary>
    public bool EndsInEllipsis { get; private set; }

    /// <summary>Width of the ellipsis in pixels.</summary>
    public float EllipsisWidth { get; private set; }

    public const string Ellipsis = "\u2026";

    /// <summary>Index of the line's first character in <see cref="Text"/>.</summary>
    public int Start(int line) => starts[line];

    public int Length(int line) => lengths[line];

    /// <summary>Width of the line in pixels, the ellipsis left out.</summary>
    public float LineWidth(int line) => widths[line];

    /// <summary>Lays out <paramref name="value"/> for a box <paramref name="width"/> pixels wide.</summary>
    /// <param name="boxHeight">With <paramref name="cut"/>: the lines that do not fit this height are dropped.</param>
    /// <param name="cut">Lines that do not fit are cut short with an ellipsis instead of overflowing.</param>
    /// <param name="wrap">False keeps each paragraph on one line, however wide.</param>
    public void Update(string value, TextMetrics withMetrics, float fontSize, float width, float boxHeight = float.PositiveInfinity, bool cut = false, bool wrap = true)
    {
        value ??= "";
        if (ReferenceEquals(value, text) || value == text)
        {
            if (ReferenceEquals(withMetrics, metrics) && MathF.Abs(fontSize - size) < 0.01f && Same(width, maxWidth) && Same(boxHeight, maxHeight) && cut == ellipsis && wrap == wraps)
            {
                return;
            }
        }

        text = value;
        metrics = withMetrics;
        size = fontSize;
        maxWidth = width;
        maxHeight = boxHeight;
        ellipsis = cut;
        wraps = wrap;
        Layout();
    }

    private static bool Same(float a, float b) => (float.IsInfinity(a) && float.IsInfinity(b)) || MathF.Abs(a - b) < 0.5f;

    private void Layout()
    {
        LineCount = 0;
        Width = 0f;
        EndsInEllipsis = false;
        EllipsisWidth = metrics!.Measure(Ellipsis, size);
        var wrapWidth = wraps ? maxWidth : float.PositiveInfinity;
        var lineStart = 0;
        while (lineStart <= text.Length)
        {
            var hard = text.IndexOf('\n', lineStart);
            var paragraphEnd = hard < 0 ? text.Length : hard;
            WrapParagraph(lineStart, paragraphEnd, wrapWidth);
            if (hard < 0)
            {
                break;
            }

            lineStart = paragraphEnd + 1;
        }

        if (ellipsis)
        {
            Cut();
        }

        for (var i = 0; i < LineCount; i++)
        {
            Width = Math.Max(Width, widths[i] + (EndsInEllipsis && i == LineCount - 1 ? EllipsisWidth : 0f));
        }
    }

    // Keeps the lines that fit the box's height and shortens the last kept one (or any too wide) to end in an ellipsis.
    private void Cut()
    {
        var fitting = float.IsFinite(maxHeight) && LineHeight > 0f ? Math.Max(1, (int)MathF.Floor((maxHeight + 0.5f) / LineHeight)) : LineCount;
        var dropped = LineCount > fitting;
        if (dropped)
        {
            LineCount = fitting;
        }

        var limit = float.IsFinite(maxWidth) ? maxWidth : float.PositiveInfinity;
        for (var i = 0; i < LineCount; i++)
        {
            var last = i == LineCount - 1;
            if (widths[i] <= limit + 0.5f && !(last && dropped))
            {
                continue;
            }

            // Shorten to fit with the ellipsis after it.
            var n = metrics!.Fitting(text.AsSpan(starts[i], lengths[i]), size, limit - EllipsisWidth);

            lengths[i] = n;
            widths[i] = metrics!.Measure(text.AsSpan(starts[i], n), size);
            LineCount = i + 1;
            EndsInEllipsis = true;
            return;
        }
    }

    private void WrapParagraph(int start, int end, float wrapWidth)
    {
        var lineStart = start;
        while (true)
        {
            var fitEnd = -1;
            var fitWidth = 0f;
            var cursor = lineStart;
            while (true)
            {
                var space = text.IndexOf(' ', cursor, end - cursor);
                var wordEnd = space < 0 ? end : space;

                // Widths add up (no kerning): only the new word is measured.
                var w = fitEnd < 0 ? Measure(lineStart, wordEnd) : metrics!.Join(fitWidth, Measure(fitEnd, wordEnd), size);
                if (fitEnd >= 0 && w > wrapWidth)
                {
                    break;
                }

                fitEnd = wordEnd;
                fitWidth = w;
                if (space < 0)
                {
                    break;
                }

                cursor = wordEnd + 1;
            }

            AddLine(lineStart, fitEnd);
            if (fitEnd >= end)
            {
                return;
            }

            lineStart = fitEnd + 1;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }

            if (lineStart >= end)
            {
                return;
            }
        }
    }

    private float Measure(int start, int end) => metrics!.Measure(text.AsSpan(start, end - start), size);

    private void AddLine(int start, int end)
    {
        // Spaces where a line breaks take no room.
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        if (LineCount == starts.Length)
        {
            var n = LineCount * 2;
            Array.Resize(ref starts, n);
            Array.Resize(ref lengths, n);
            Array.Resize(ref widths, n);
        }

        starts[LineCount] = start;
        lengths[LineCount] = end - start;
        widths[LineCount] = Measure(start, end);
        LineCount++;
    }
}
