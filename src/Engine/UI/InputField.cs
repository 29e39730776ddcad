using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.UI;

/// <summary>An editable line of text; focused by a click, it takes the typed characters.</summary>
public sealed class InputField : Component
{
    public string Text { get; set; } = "";

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public string Placeholder { get; set; } = "";

    public bool IsFocused { get; internal set; }

    /// <summary>The label that shows the text (or the placeholder).</summary>
    public TextLabel? TextComponent { get; set; }
}
