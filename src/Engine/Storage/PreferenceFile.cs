using System.Text.Json;

namespace HouseEscape.Engine.Storage;

/// <summary>On-disk shape of the preference store.</summary>
internal sealed class PreferenceFile
{
    public const int CurrentVersion = 1;

    private static readonly string[] Members = [nameof(Version), nameof(Ints), nameof(Floats), nameof(Strings)];

    public int Version { get; set; } = CurrentVersion;

    public Dictionary<string, int>? Ints { get; set; }

    public Dictionary<string, float>? Floats { get; set; }

    public Dictionary<string, string>? Strings { get; set; }

    /// <summary>
    /// Reads a file only if it has exactly the shape we write: each of the four members once, every
    /// map present, a version we know. A damaged member name would otherwise read as an empty
    /// store, and the next save would overwrite the player's progress.
    /// </summary>
    public static PreferenceFile Parse(ReadOnlySpan<byte> utf8)
    {
        // A file saved by hand in an editor may start with a byte order mark.
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        using (var document = JsonDocument.Parse(utf8.ToArray()))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException($"the document is {root.ValueKind}, not the store's object");
            }

            Span<bool> seen = stackalloc bool[Members.Length];
            foreach (var member in root.EnumerateObject())
            {
                var index = Array.IndexOf(Members, member.Name);
                if (index < 0)
                {
                    throw new JsonException($"unknown member '{member.Name}'");
                }

                if (seen[index])
                {
                    throw new JsonException($"member '{member.Name}' appears twice");
                }

                seen[index] = true;
                var kind = member.Value.ValueKind;
                if (index == 0 ? kind != JsonValueKind.Number : kind != JsonValueKind.Object)
                {
                    throw new JsonException($"member '{member.Name}' is {kind}");
                }
            }

            for (var i = 0; i < Members.Length; i++)
            {
                if (!seen[i])
                {
                    throw new JsonException($"member '{Members[i]}' is missing");
                }
            }

            if (!root.GetProperty(nameof(Version)).TryGetInt32(out var version) || version != CurrentVersion)
            {
                throw new JsonException($"version {root.GetProperty(nameof(Version)).GetRawText()} is not one this game knows");
            }
        }

        return JsonSerializer.Deserialize(utf8, PreferenceFileJson.Default.PreferenceFile) ?? throw new JsonException("empty document");
    }
}
