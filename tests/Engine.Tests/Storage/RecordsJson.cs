using System.Text.Json.Serialization;

namespace HouseEscape.Engine.Tests.Storage;

/// <summary>The records the tests read and write, with the options the game's records use.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(JsonRecordsTests.Position))]
[JsonSerializable(typeof(JsonRecordsTests.IShape))]
internal sealed partial class RecordsJson : JsonSerializerContext
{
}
