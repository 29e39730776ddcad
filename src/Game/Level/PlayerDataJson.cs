using System.Text.Json.Serialization;

namespace HouseEscape.Game.Level;

/// <summary>How player_position.json is written and read: the record's public fields, indented.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(PlayerPositionManager.PlayerData))]
internal sealed partial class PlayerDataJson : JsonSerializerContext
{
}
