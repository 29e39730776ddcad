using System.Text.Json;
using System.Text.Json.Nodes;

namespace HouseEscape.ConfigServer.Values;

/// <summary>
/// The values file: read afresh for every fetch, so a hand edit shows at once; the editor's
/// changes replace it atomically and keep every member it does not touch.
/// </summary>
public sealed class ValuesFile
{
    public const int MaxBytes = 64 * 1024;

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true, TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver() };

    public ValuesFile(string path) => Path = path;

    public string Path { get; }

    /// <summary>The file as a flat map of texts; numbers keep their written form.</summary>
    public bool TryRead(out Dictionary<string, string> values, out string problem)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!TryReadObject(out var obj, out problem))
        {
            return false;
        }

        foreach (var (key, node) in obj)
        {
            if (node is not JsonValue value)
            {
                problem = $"the value of '{key}' must be a text, a number or true/false";
                return false;
            }

            values[key] = value.GetValueKind() switch
            {
                JsonValueKind.String => value.GetValue<string>(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => value.ToJsonString(),
            };
        }

        return true;
    }

    /// <summary>Sets (or, with null, removes) one member and writes the file anew; false when the file cannot be read as it is.</summary>
    public bool TryWrite(string key, object? value, out string problem)
    {
        if (!TryReadObject(out var obj, out problem))
        {
            return false;
        }

        if (value is null)
        {
            obj.Remove(key);
        }
        else
        {
            obj[key] = value switch
            {
                bool b => JsonValue.Create(b),
                long l => JsonValue.Create(l),
                _ => JsonValue.Create(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)),
            };
        }

        var temp = Path + ".tmp";
        try
        {
            File.WriteAllText(temp, obj.ToJsonString(WriteOptions) + "\n");
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the values file cannot be written: {e.Message}";
            return false;
        }
    }

    private bool TryReadObject(out JsonObject obj, out string problem)
    {
        obj = [];
        problem = "";
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists)
            {
                problem = $"the values file '{Path}' does not exist";
                return false;
            }

            if (info.Length > MaxBytes)
            {
                problem = $"the values file is {info.Length} bytes, more than {MaxBytes}";
                return false;
            }

            if (JsonNode.Parse(File.ReadAllText(Path), documentOptions: ReadOptions) is not JsonObject read)
            {
                problem = "the values file must hold one JSON object";
                return false;
            }

            obj = read;
            return true;
        }
        catch (JsonException e)
        {
            problem = $"the values file is not valid JSON: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the values file cannot be read: {e.Message}";
        }

        return false;
    }
}
