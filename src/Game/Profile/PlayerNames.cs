using System.Globalization;
using System.Text;

namespace HouseEscape.Game.Profile;

/// <summary>
/// A stored player name as it is shown: control and formatting characters (line breaks, tabs,
/// direction overrides) read as spaces, runs of spaces as one, and anything past
/// <see cref="MaxShown"/> characters cut off with an ellipsis. The stored name stays as it is.
/// </summary>
public static class PlayerNames
{
    public const int MaxShown = 24;

    public static string ForDisplay(string? stored)
    {
        if (string.IsNullOrEmpty(stored))
        {
            return "";
        }

        var sb = new StringBuilder(Math.Min(stored.Length, MaxShown + 2));
        var kept = 0;
        var pendingSpace = false;
        var cut = false;
        var i = 0;

        // Only as far as what is shown: a huge stored name costs no more than a short one.
        while (i < stored.Length)
        {
            if (Rune.DecodeFromUtf16(stored.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
            }

            i += Math.Max(1, used);
            if (Rune.IsWhiteSpace(rune) || Hidden(Rune.GetUnicodeCategory(rune)))
            {
                pendingSpace = kept > 0;
                continue;
            }

            if (kept + (pendingSpace ? 1 : 0) >= MaxShown)
            {
                cut = true;
                break;
            }

            if (pendingSpace)
            {
                sb.Append(' ');
                kept++;
                pendingSpace = false;
            }

            sb.Append(rune.ToString());
            kept++;
        }

        if (cut)
        {
            sb.Append('\u2026');
        }

        return sb.ToString();
    }

    private static bool Hidden(UnicodeCategory c) => c is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
        or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned;
}
