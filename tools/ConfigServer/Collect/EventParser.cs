/*
 * Turns one line of text into a CollectedEvent, or refuses it with a reason. TryParse checks size,
 * JSON form, "_id", name and time in that order and stops at the first failure. It then fills the
 * columns from one of two shapes: the "attribution" stream has its ad fields at the root, other
 * streams have them under "parameters". The small helpers give null for a field that is absent or
 * of the wrong type, so an odd optional field leaves its column empty and does not refuse the
 * line. No state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace HouseEscape.ConfigServer.Collect;

/// <summary>
/// Reads one posted line. A line is taken whole or refused whole: anything that is not a JSON
/// object with a name, a readable time and (when given) a well-formed "_id" is refused with the reason.
/// </summary>
public static class EventParser
{
    public const int MaxLineBytes = 64 * 1024;
    public const int MaxIdLength = 256;

    /// <summary>
    /// Order matters in both lists: FirstText tries the names from left to right and stops at the
    /// first with a non-empty text.
    /// </summary>
    private static readonly string[] CountryNames = ["country", "geography", "consentGeography", "geo"];
    private static readonly string[] VersionNames = ["game_version", "gameVersion", "app_version", "appVersion"];

    /// <summary>
    /// On true, parsed is set and problem is empty; on false, parsed is null and problem says why.
    /// receivedAt becomes the event's time when the line has no "time".
    /// </summary>
    public static bool TryParse(string line, DateTimeOffset receivedAt, out CollectedEvent? parsed, out string problem)
    {
        parsed = null;
        problem = "";
        // Counted in UTF-8 bytes, not characters, and before parsing, so an oversized line never
        // reaches the JSON parser.
        if (System.Text.Encoding.UTF8.GetByteCount(line) > MaxLineBytes)
        {
            problem = $"a line is longer than {MaxLineBytes} bytes";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            problem = $"a line is not JSON: {e.Message}";
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "a line is not a JSON object";
                return false;
            }

            string? id = null;
            if (root.TryGetProperty("_id", out var idElement))
            {
                // A line without "_id" is accepted with a null id. One that is present but not a
                // text, such as a number, turns into null here and fails the next check.
                id = idElement.ValueKind == JsonValueKind.String ? idElement.GetString() : null;
                if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength)
                {
                    problem = "\"_id\" must be a non-empty text of at most 256 characters";
                    return false;
                }
            }

            var stream = Text(root, "stream") ?? "analytics";
            // "report" is tried only when "event" is absent or not a text; an empty "event" is not
            // null, so the line is refused.
            var name = Text(root, "event") ?? Text(root, "report");
            if (string.IsNullOrEmpty(name))
            {
                problem = "a line names no \"event\" or \"report\"";
                return false;
            }

            var time = receivedAt.ToUniversalTime();
            if (root.TryGetProperty("time", out var timeElement))
            {
                // A time without an offset is read as UTC. With one it is converted: 23:30 at
                // -02:00 becomes 01:30 on the next day, and that later day is what the Day column
                // gets.
                if (timeElement.ValueKind != JsonValueKind.String
                    || !DateTimeOffset.TryParse(timeElement.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out time))
                {
                    problem = "\"time\" is not a date and time";
                    return false;
                }

                time = time.ToUniversalTime();
            }

            // The default JsonElement has the kind Undefined, for which Text and Number return
            // null, so a line without "parameters" needs no branch of its own.
            var parameters = root.TryGetProperty("parameters", out var p) && p.ValueKind == JsonValueKind.Object ? p : default;
            var installId = Text(parameters, "user_id") ?? Text(root, "distinctId") ?? Text(root, "installId") ?? InstallIdOf(id);
            string? format, placement, network;
            double? revenue, ecpm;
            bool? filled = null;
            if (stream == "attribution")
            {
                // The number's own JSON text is kept, so an adType of 5 gives "type 5".
                format = root.TryGetProperty("adType", out var type) && type.ValueKind == JsonValueKind.Number
                    ? "type " + type.GetRawText()
                    : null;
                placement = Text(root, "adNetworkAdId");
                network = Text(root, "adNetworkPlatform");
                ecpm = Number(root, "ecpm");
                // eCPM is an amount per thousand impressions: 2.5 here gives 0.0025 for the one
                // impression. A null eCPM gives a null revenue.
                revenue = ecpm / 1000d;
                if (root.TryGetProperty("isRenderSuccess", out var rendered) && rendered.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    filled = rendered.GetBoolean();
                }
            }
            else
            {
                format = Text(parameters, "ad_format");
                placement = Text(parameters, "ad_unit_name");
                network = Text(parameters, "ad_source");
                revenue = Number(parameters, "value");
                ecpm = revenue * 1000d;
            }

            // The time has a fixed width and is in UTC, so comparing the texts compares the times.
            parsed = new CollectedEvent(
                id,
                stream,
                name,
                time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture),
                time.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                installId,
                format,
                placement,
                network,
                revenue,
                ecpm,
                FirstText(root, parameters, CountryNames),
                FirstText(root, parameters, VersionNames),
                filled,
                line);
            return true;
        }
    }

    // "<file>:<install id>:<byte offset>"; the install id sits between the first and the last colon.
    private static string? InstallIdOf(string? id)
    {
        if (id is null)
        {
            return null;
        }

        // "a:b:7" has colons at 1 and 3 and gives "b". A single colon ("a:7") makes first equal
        // last, and "a::7" leaves nothing between them; both give null.
        var first = id.IndexOf(':', StringComparison.Ordinal);
        var last = id.LastIndexOf(':');
        return first >= 0 && last > first + 1 ? id[(first + 1)..last] : null;
    }

    private static string? FirstText(JsonElement root, JsonElement parameters, string[] names)
    {
        foreach (var n in names)
        {
            if ((Text(root, n) ?? Text(parameters, n)) is { Length: > 0 } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// The kind is checked first because TryGetProperty throws on an element that is not an object.
    /// </summary>
    private static string? Text(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    // The game writes a NaN or infinite amount as text; such an amount is unknown, not zero.
    private static double? Number(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number
        && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : null;
}
