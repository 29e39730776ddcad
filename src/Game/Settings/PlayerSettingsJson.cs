using System.Text.Json.Serialization;

namespace HouseEscape.Game.Settings;

/// <summary>
/// How settings.json is written: the settings' public properties in the order they are declared,
/// numbers as numbers, the window mode and the keys by name, indented. Reading stays member by
/// member in <see cref="PlayerSettings"/>, so a file damaged part-way keeps what came before.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(PlayerSettings))]
internal sealed partial class PlayerSettingsJson : JsonSerializerContext
{
}
