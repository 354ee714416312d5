/*
 * Lets System.Text.Json read and write a Color as an object of channels. Read starts from white
 * and overwrites the channels it meets, while Write puts out all four, so written colours do not
 * depend on that default.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Math;

namespace Platform.Painting;

/// <summary>Reads and writes a colour as {"r":..,"g":..,"b":..,"a":..} (missing channels are 1), so level files can carry blend modes.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A colour is an object with r, g, b and a.");
        var c = Color.white;
        // Stops on the closing brace and does not read past it, since the serializer expects the
        // converter to end on the last token of its value.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("A colour is an object with r, g, b and a.");
            string name = reader.GetString() ?? "";
            reader.Read();
            // Values are not limited to 0..1; a token that is not a number makes GetSingle throw.
            float v = reader.GetSingle();
            // Names match in any letter case, and a repeated channel keeps its last value.
            switch (name.ToLowerInvariant())
            {
                case "r": c.r = v; break;
                case "g": c.g = v; break;
                case "b": c.b = v; break;
                case "a": c.a = v; break;
                default: throw new JsonException($"Unknown colour channel '{name}'.");
            }
        }
        return c;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("r", value.r);
        writer.WriteNumber("g", value.g);
        writer.WriteNumber("b", value.b);
        writer.WriteNumber("a", value.a);
        writer.WriteEndObject();
    }
}
