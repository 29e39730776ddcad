using System.Globalization;
using System.Text.Json;

namespace HouseEscape.ConfigServer.Values;

/// <summary>One of the values the game reads, with the type and range it accepts.</summary>
public sealed record RemoteValueDefinition(string Key, RemoteValueKind Kind, long Min = 0, long Max = 0)
{
    /// <summary>The six values the game fetches; the game refuses seconds outside these ranges.</summary>
    public static readonly IReadOnlyList<RemoteValueDefinition> All =
    [
        new("AdsStatus", RemoteValueKind.Boolean),
        new("ResetTimerAd", RemoteValueKind.Boolean),
        new("GameSwitch", RemoteValueKind.Boolean),
        new("AdsDelay", RemoteValueKind.Seconds, 0, 86_400),
        new("TimerAdMM", RemoteValueKind.Seconds, 5, 86_400),
        new("timerAdGP", RemoteValueKind.Seconds, 5, 86_400),
    ];

    public static RemoteValueDefinition? Find(string key)
    {
        foreach (var d in All)
        {
            if (string.Equals(d.Key, key, StringComparison.Ordinal))
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>Checks a value sent by the editor: true/false for a switch, whole seconds in range for a timer.</summary>
    public bool TryCheck(JsonElement value, out object? checkedValue, out string problem)
    {
        checkedValue = null;
        problem = "";
        if (Kind == RemoteValueKind.Boolean)
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                checkedValue = value.GetBoolean();
                return true;
            }

            problem = $"{Key} must be true or false";
            return false;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var seconds) && seconds >= Min && seconds <= Max)
        {
            checkedValue = seconds;
            return true;
        }

        problem = string.Create(CultureInfo.InvariantCulture, $"{Key} must be a whole number of seconds from {Min} to {Max}");
        return false;
    }

    /// <summary>A stored text (from the history) back as the value it was.</summary>
    public object? FromText(string text) => Kind == RemoteValueKind.Boolean
        ? bool.TryParse(text, out var b) ? b : null
        : long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) && l >= Min && l <= Max ? l : null;
}
