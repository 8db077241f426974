/*
 * Converts vectors between JSON arrays and Vector3: reading accepts exactly three finite numbers
 * and answers anything else with a JsonException, and writing gives X, Y and Z in that order.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmarch.Game.Content;

/// <summary>Vectors in content files are [x, y, z].</summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("a vector must be written [x, y, z].");
        }
        Span<float> values = stackalloc float[3];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The order of the tests matters: TryGetSingle throws on a token that is not a number,
            // and count == 3 stops a fourth element before values[3] would be out of range.
            if (reader.TokenType != JsonTokenType.Number || count == 3 || !reader.TryGetSingle(out values[count]) || !float.IsFinite(values[count]))
            {
                throw new JsonException("a vector must be written [x, y, z] with three finite numbers.");
            }
            count++;
        }
        // An array such as [1, 2] ends the loop with count at 2 and is refused here.
        if (count != 3)
        {
            throw new JsonException("a vector must be written [x, y, z] with three finite numbers.");
        }
        return new Vector3(values[0], values[1], values[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
