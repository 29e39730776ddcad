using System.Text.Json;

namespace HouseEscape.Engine.Storage;

/// <summary>On-disk shape of the preference store.</summary>
internal sealed class PreferenceFile
{
    public static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public int Version { get; set; } = 1;

    public Dictionary<string, int>? Ints { get; set; }

    public Dictionary<string, float>? Floats { get; set; }

    public Dictionary<string, string>? Strings { get; set; }
}
