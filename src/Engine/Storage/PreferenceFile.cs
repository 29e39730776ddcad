using System.Text.Json;
using System.Text.Json.Serialization;

namespace HouseEscape.Engine.Storage;

/// <summary>On-disk shape of the preference store.</summary>
internal sealed class PreferenceFile
{
    // Named literals so a NaN or infinite float can be saved and read back instead of failing the whole save.
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public int Version { get; set; } = 1;

    public Dictionary<string, int>? Ints { get; set; }

    public Dictionary<string, float>? Floats { get; set; }

    public Dictionary<string, string>? Strings { get; set; }
}
