using System.Text.Json;
using System.Text.Json.Serialization;

namespace HouseEscape.Services.Settings;

/// <summary>
/// The settings file's reader, made at build time: reading it by reflection emitted code and
/// loaded converters for every type at start-up, tens of milliseconds before the first frame.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(DeploymentSettings))]
internal sealed partial class DeploymentSettingsJson : JsonSerializerContext;
