/*
 * Converts a render scale between its float and its JSON form, with PlayerSettings.AutoRenderScale
 * standing for the word in both directions.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace HouseEscape.Game.Settings;

/// <summary>The 3D resolution in settings.json: a share as a number, or the word "Auto".</summary>
internal sealed class RenderScaleJson : JsonConverter<float>
{
    /// <summary>
    /// A string of any spelling reads as automatic; other tokens go to GetSingle, which throws
    /// unless they hold a number.
    /// </summary>
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.String ? PlayerSettings.AutoRenderScale : reader.GetSingle();

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        if (value == PlayerSettings.AutoRenderScale)
        {
            writer.WriteStringValue("Auto");
        }
        else
        {
            writer.WriteNumberValue(value);
        }
    }
}
