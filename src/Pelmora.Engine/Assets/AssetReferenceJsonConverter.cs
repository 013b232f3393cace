/*
 * Maps an asset reference to a plain JSON string and back, so only the key is stored and the
 * loaded asset never reaches the JSON.
 */
using Newtonsoft.Json;

namespace Pelmora.Engine.Assets;

/// <summary>Reads and writes an <see cref="AssetReference"/> as its key string.</summary>
public sealed class AssetReferenceJsonConverter : JsonConverter<AssetReference>
{
    public override AssetReference? ReadJson(JsonReader reader, Type objectType, AssetReference? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Null:
                return null;
            case JsonToken.String:
                // An empty string is accepted and gives a reference whose IsValid is false.
                return new AssetReference((string?)reader.Value);
            default:
                // Numbers, objects and arrays are refused, with the JSON path in the message.
                throw new JsonSerializationException($"an asset reference must be a key string, found {reader.TokenType} at {reader.Path}");
        }
    }

    public override void WriteJson(JsonWriter writer, AssetReference? value, JsonSerializer serializer)
    {
        if (value is null) writer.WriteNull();
        else writer.WriteValue(value.RuntimeKey);
    }
}
