using System.Globalization;
using System.Text;

namespace HouseEscape.Engine.Logging;

/// <summary>
/// Text from outside the game (a server's answer, a remote value) made fit for one log line: line
/// breaks and other control characters are written as escapes, so the sender cannot start lines
/// of its own (with a time and a level of its choosing), and a long text is cut.
/// </summary>
public static class LogText
{
    /// <summary>Characters of outside text a line keeps; the rest is counted, not written.</summary>
    public const int DefaultMaxLength = 200;

    /// <summary>
    /// <paramref name="text"/> with control and line-separator characters escaped and cut to
    /// <paramref name="maxLength"/> characters. Text that needs neither is returned as it is.
    /// </summary>
    public static string Outside(string? text, int maxLength = DefaultMaxLength)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        maxLength = Math.Max(1, maxLength);
        var clean = true;
        foreach (var c in text)
        {
            if (NeedsEscape(c))
            {
                clean = false;
                break;
            }
        }

        if (clean && text.Length <= maxLength)
        {
            return text;
        }

        var b = new StringBuilder(Math.Min(text.Length, maxLength) + 32);
        var i = 0;
        for (; i < text.Length && b.Length < maxLength; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && b.Length + 2 > maxLength)
            {
                // A pair is kept whole or not at all.
                break;
            }

            switch (c)
            {
                case '\n':
                    b.Append("\\n");
                    break;
                case '\r':
                    b.Append("\\r");
                    break;
                case '\t':
                    b.Append("\\t");
                    break;
                default:
                    if (NeedsEscape(c))
                    {
                        b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        b.Append(c);
                    }

                    break;
            }
        }

        if (i < text.Length)
        {
            b.Append("… (").Append((text.Length - i).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        }

        return b.ToString();
    }

    // Anything a terminal or a log reader could take for a new line or a control sequence.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029';
}
