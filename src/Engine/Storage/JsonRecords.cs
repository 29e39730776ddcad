/*
 * Turns records into JSON text and back with two shared option sets that differ only in
 * indentation; reading answers bad text with false and a log entry instead of an exception.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Engine.Storage;

/// <summary>Plain records to and from JSON: public fields included, a missing member reads as its default.</summary>
public static class JsonRecords
{
    /// <summary>
    /// Named literals let NaN and the infinities be written as strings such as "NaN"; without them,
    /// serializing such a float throws.
    /// </summary>
    private static readonly JsonSerializerOptions Pretty = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// Copies Pretty, so it must stay below it: static fields initialize in textual order, and a
    /// null source would throw.
    /// </summary>
    private static readonly JsonSerializerOptions Compact = new(Pretty) { WriteIndented = false };

    public static string ToJson<T>(T value, bool prettyPrint = true) =>
        JsonSerializer.Serialize(value, prettyPrint ? Pretty : Compact);

    /// <summary>Parses <paramref name="json"/>; a parse error is logged at error level and gives false.</summary>
    public static bool TryFromJson<T>(string json, out T? value, Log log)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            log.Error($"JSON parse error: the text is empty, no {typeof(T).Name} in it.");
            value = default;
            return false;
        }

        try
        {
            value = JsonSerializer.Deserialize<T>(json, Pretty);
            // The JSON text null parses without an exception, giving null for a reference type, so
            // it needs its own check.
            if (value is null)
            {
                log.Error($"JSON parse error: the text holds no {typeof(T).Name}.");
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            log.Error($"JSON parse error: {e.Message}");
            value = default;
            return false;
        }
    }
}
