using System.Globalization;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Game.Ads;

/// <summary>
/// One remote value as delivered (text). Reading it as a bool or a number throws
/// <see cref="FormatException"/> when the text is neither.
/// </summary>
public readonly record struct RemoteConfigValue(string StringValue)
{
    public bool BooleanValue
    {
        get
        {
            var s = (StringValue ?? "").Trim();
            if (s.Length == 0 || Is(s, "false") || s == "0" || Is(s, "no") || Is(s, "n") || Is(s, "off"))
            {
                return false;
            }

            if (Is(s, "true") || s == "1" || Is(s, "yes") || Is(s, "y") || Is(s, "on"))
            {
                return true;
            }

            throw new FormatException($"'{LogText.Outside(StringValue, 80)}' is not a boolean.");
        }
    }

    public long LongValue
    {
        get
        {
            var s = (StringValue ?? "").Trim();
            if (s.Length == 0)
            {
                return 0;
            }

            if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
            {
                return l;
            }

            // "30.0" reads as 30, as the service's own reader would.
            if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
                && double.IsFinite(d) && d >= long.MinValue && d <= long.MaxValue)
            {
                return (long)d;
            }

            throw new FormatException($"'{LogText.Outside(StringValue, 80)}' is not a number.");
        }
    }

    private static bool Is(string s, string word) => string.Equals(s, word, StringComparison.OrdinalIgnoreCase);
}
