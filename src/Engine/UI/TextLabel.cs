using System.Numerics;

namespace HouseEscape.Engine.UI;

/// <summary>A line (or wrapped lines) of text in its rectangle.</summary>
public sealed class TextLabel : Graphic
{
    private readonly TextLayout layout = new();
    private string fittedText = "";
    private float fittedFor = -1f;
    private float fittedWidth = -1f;
    private float fittedHeight = -1f;
    private TextMetrics? fittedMetrics;
    private float fittedSize;

    public TextLabel()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = "";

    /// <summary>Font size in UI units, before the player's text size.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>What does not fit the rectangle is cut short with an ellipsis instead of spilling out.</summary>
    public bool Ellipsis { get; set; }

    /// <summary>
    /// A text too big for its rectangle is drawn smaller until it fits, down to <see cref="MinFitShare"/>
    /// of its size; the player's larger text sizes then grow it only as far as its box allows.
    /// </summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>The smallest share of its size a text shrinks to.</summary>
    public float MinFitShare { get; set; } = 0.5f;

    /// <summary>The input field this label shows, if any: draw its display text, placeholder and caret instead.</summary>
    public InputField? InputField { get; internal set; }

    /// <summary>The text drawn: the input field's display text when it shows one.</summary>
    public string ShownText => InputField is { IsLive: true } input ? input.DisplayText : Text;

    /// <summary>Font size in screen pixels: the canvas's scale and the player's text size applied.</summary>
    public float PixelSize
    {
        get
        {
            RectTransform.LayoutObject(SceneObject, out _, out _, out var scale);
            var size = FontSize * scale * World.Ui.TextScale;
            return float.IsFinite(size) && size > 0f ? size : 0f;
        }
    }

    /// <summary>The lines as they are drawn now, with the renderer's font metrics and the player's text size.</summary>
    public TextLayout LaidOut()
    {
        var rect = ScreenRect;
        var width = Math.Abs(rect.Z);
        var height = Math.Abs(rect.W);
        var text = ShownText ?? "";
        var metrics = Bold ? World.Ui.BoldTextMetrics : World.Ui.TextMetrics;
        var size = PixelSize;
        if (ShrinkToFit && size > 0f)
        {
            size = FittedSize(text, metrics, size, width, height);
        }

        layout.Update(text, metrics, size, width, height, Ellipsis, Wrap);
        return layout;
    }

    // Worked out again only when the text, the size or the box changes.
    private float FittedSize(string text, TextMetrics metrics, float size, float width, float height)
    {
        if (ReferenceEquals(metrics, fittedMetrics) && MathF.Abs(size - fittedFor) < 0.01f && MathF.Abs(width - fittedWidth) < 0.5f &&
            MathF.Abs(height - fittedHeight) < 0.5f && (ReferenceEquals(text, fittedText) || text == fittedText))
        {
            return fittedSize;
        }

        fittedMetrics = metrics;
        fittedFor = size;
        fittedWidth = width;
        fittedHeight = height;
        fittedText = text;
        var floor = size * Math.Clamp(MinFitShare, 0.1f, 1f);
        var s = size;
        while (true)
        {
            layout.Update(text, metrics, s, width, wrap: Wrap);
            if ((layout.Height <= height + 0.5f && layout.Width <= width + 0.5f) || s <= floor)
            {
                break;
            }

            s = Math.Max(floor, s * 0.94f);
        }

        fittedSize = s;
        return s;
    }

    /// <summary>
    /// Where the text's lines are drawn, in screen pixels (X, Y bottom-left corner, Z width, W height):
    /// centred in the rectangle up and down, placed across by the alignment.
    /// </summary>
    public Vector4 TextBounds
    {
        get
        {
            var l = LaidOut();
            var r = ScreenRect;
            var x0 = Math.Min(r.X, r.X + r.Z);
            var y0 = Math.Min(r.Y, r.Y + r.W);
            var w = Math.Abs(r.Z);
            var h = Math.Abs(r.W);
            var x = Alignment switch
            {
                TextAlignment.Left => x0,
                TextAlignment.Right => x0 + w - l.Width,
                _ => x0 + ((w - l.Width) * 0.5f),
            };
            return new Vector4(x, y0 + ((h - l.Height) * 0.5f), l.Width, l.Height);
        }
    }
}
