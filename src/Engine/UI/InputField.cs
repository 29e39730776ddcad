using System.Numerics;
using System.Text;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.UI;

/// <summary>
/// An editable line of text; focused by a click, it takes the typed characters. The text is kept
/// to the content type and the character limit however it is set, typed or assigned.
/// </summary>
public sealed class InputField : Component
{
    private string text = "";
    private int characterLimit;
    private InputContentType contentType = InputContentType.Standard;
    private TextLabel? textComponent;

    public string Text
    {
        get => text;
        set => SetText(value ?? "");
    }

    public InputContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            SetText(text);
        }
    }

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text);
        }
    }

    public string Placeholder { get; set; } = "";

    public bool IsFocused { get; internal set; }

    /// <summary>The label that shows the text (or the placeholder).</summary>
    public TextLabel? TextComponent
    {
        get => textComponent;
        set
        {
            if (textComponent is not null && ReferenceEquals(textComponent.InputField, this))
            {
                textComponent.InputField = null;
            }

            textComponent = value;
            if (value is not null)
            {
                value.InputField = this;
                value.Text = text;
            }
        }
    }

    /// <summary>What the field shows: its text, or the placeholder while empty and not being typed in.</summary>
    public string DisplayText => IsShowingPlaceholder ? Placeholder : text;

    public bool IsShowingPlaceholder => text.Length == 0 && !IsFocused;

    /// <summary>The text caret, blinking twice a second on real time so it blinks in a paused game too.</summary>
    public bool CaretVisible => IsFocused && IsLive && ((long)(World.Time.UnscaledTime * 2.0) & 1) == 0;

    /// <summary>Where the field is, in screen pixels (X, Y bottom-left corner, Z width, W height).</summary>
    public Vector4 ScreenRect => RectTransform.ScreenRectOf(SceneObject);

    /// <summary>Raised with the new text whenever it changes.</summary>
    public event Action<string>? ValueChanged;

    protected override void OnDisabled()
    {
        if (IsFocused)
        {
            World.Ui.Unfocus(this);
        }
    }

    internal void Type(string typed, bool backspace)
    {
        var current = text;
        if (backspace && current.Length > 0)
        {
            var cut = current.Length >= 2 && char.IsLowSurrogate(current[^1]) && char.IsHighSurrogate(current[^2]) ? 2 : 1;
            current = current[..^cut];
        }

        if (typed.Length > 0)
        {
            current += typed;
        }

        SetText(current);
    }

    private void SetText(string value)
    {
        var filtered = Filter(value);
        if (filtered == text)
        {
            return;
        }

        text = filtered;
        if (textComponent is not null)
        {
            textComponent.Text = filtered;
        }

        ValueChanged?.Invoke(filtered);
    }

    private string Filter(string value)
    {
        if (Accepts(value))
        {
            return value;
        }

        var sb = new StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit)
            {
                break;
            }

            if (Allowed(c, sb.Length))
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    private bool Accepts(string value)
    {
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            return false;
        }

        for (var i = 0; i < value.Length; i++)
        {
            if (!Allowed(value[i], i))
            {
                return false;
            }
        }

        return true;
    }

    private bool Allowed(char c, int position)
    {
        if (char.IsControl(c))
        {
            return false;
        }

        return contentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0),
            _ => true,
        };
    }
}
