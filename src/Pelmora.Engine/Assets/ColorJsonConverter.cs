/*
 * Lets Json.NET read a Color from three notations and write it back in one. ReadJson loads the
 * value as a token and branches on its type; the object form goes through Channel, which finds a
 * channel by name whatever its case. Other token types, null among them, end in a
 * JsonSerializationException that gives the path. Channel numbers are passed on as they stand,
 * with no range check here.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Pelmora.Engine.Assets;

/// <summary>
/// Colours in records: an object {"r","g","b","a"} (0..1), an array [r, g, b, a] or an HTML string "#RRGGBB(AA)".
/// Alpha defaults to 1 when left out.
/// </summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color ReadJson(JsonReader reader, Type objectType, Color existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        switch (token.Type)
        {
            case JTokenType.String:
                if (Color.TryParseHtml((string?)token, out var c)) return c;
                throw new JsonSerializationException($"'{token}' is not a colour at {token.Path}");
            case JTokenType.Array:
            {
                var a = (JArray)token;
                if (a.Count is < 3 or > 4) throw new JsonSerializationException($"a colour array needs 3 or 4 numbers at {token.Path}");
                return new Color((float)a[0], (float)a[1], (float)a[2], a.Count == 4 ? (float)a[3] : 1f);
            }
            case JTokenType.Object:
            {
                var o = (JObject)token;
                // ContainsKey is case-sensitive, hence the two tests for alpha; {"R":1} gives red
                // 1, green and blue 0, alpha 1.
                return new Color(Channel(o, "r"), Channel(o, "g"), Channel(o, "b"), o.ContainsKey("a") || o.ContainsKey("A") ? Channel(o, "a") : 1f);
            }
            default:
                throw new JsonSerializationException($"a colour cannot be read from {token.Type} at {token.Path}");
        }
    }

    /// <summary>
    /// Alpha is written even when it is 1, and ReadJson accepts this form unchanged.
    /// </summary>
    public override void WriteJson(JsonWriter writer, Color value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("r");
        writer.WriteValue(value.R);
        writer.WritePropertyName("g");
        writer.WriteValue(value.G);
        writer.WritePropertyName("b");
        writer.WriteValue(value.B);
        writer.WritePropertyName("a");
        writer.WriteValue(value.A);
        writer.WriteEndObject();
    }

    private static float Channel(JObject o, string name)
    {
        var t = o.GetValue(name, StringComparison.OrdinalIgnoreCase);
        // A missing channel counts as 0, but one written as null is present and makes the cast
        // throw.
        return t is null ? 0f : (float)t;
    }
}
