namespace HouseEscape.Engine.UI;

/// <summary>A line (or wrapped lines) of text in its rectangle.</summary>
public sealed class TextLabel : Graphic
{
    public TextLabel()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = "";

    /// <summary>Font size in UI units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>The input field this label shows, if any: draw its display text, placeholder and caret instead.</summary>
    public InputField? InputField { get; internal set; }
}
