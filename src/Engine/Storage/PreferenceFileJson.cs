using System.Text.Json.Serialization;

namespace HouseEscape.Engine.Storage;

/// <summary>
/// The preference file's reader and writer, made at build time: by reflection the first save
/// emitted code and loaded converters for every type, on the way out of every session.
/// </summary>
// Named literals so a NaN or infinite float can be saved and read back instead of failing the whole save.
[JsonSourceGenerationOptions(WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(PreferenceFile))]
internal sealed partial class PreferenceFileJson : JsonSerializerContext;
