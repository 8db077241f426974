/*
 * Converts colours between JSON strings and Color values: reading accepts only a string that
 * Color.TryParseHex can parse and answers every other token with a JsonException, while writing
 * gives the eight-digit form with alpha.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Content;

/// <summary>Colours in content files are "#RRGGBB" or "#RRGGBBAA".</summary>
internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String && Color.TryParseHex(reader.GetString(), out var color))
        {
            return color;
        }
        throw new JsonException("a colour must be written \"#RRGGBB\" or \"#RRGGBBAA\".");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // X2 pads each channel to two digits, so a channel of 10 is written 0A.
        writer.WriteStringValue($"#{value.RByte:X2}{value.GByte:X2}{value.BByte:X2}{value.AByte:X2}");
    }
}
