using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using HouseEscape.Engine.Logging;

namespace HouseEscape.Engine.Storage;

/// <summary>
/// Plain records to and from JSON through their generated serialisation metadata (no reflection:
/// the first save in a session would otherwise build the serialiser's whole reflection cache in
/// the middle of play). A missing member reads as its default.
/// </summary>
public static class JsonRecords
{
    public static string ToJson<T>(T value, JsonTypeInfo<T> info, bool prettyPrint = true)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = prettyPrint }))
        {
            JsonSerializer.Serialize(writer, value, info);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Parses <paramref name="json"/>; a parse error is logged at error level and gives false.</summary>
    public static bool TryFromJson<T>(string json, JsonTypeInfo<T> info, out T? value, Log log)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            log.Error($"JSON parse error: the text is empty, no {typeof(T).Name} in it.");
            value = default;
            return false;
        }

        try
        {
            value = JsonSerializer.Deserialize(json, info);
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
