using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Pelmora.Sdk.Bridge;

/// <summary>
/// JSON for the shell: payloads built key by key are compact and keep the order the keys were added in;
/// whole objects go out indented with null members written, as the shared writer does.
/// </summary>
internal static class BridgeJson
{
    private static readonly JsonSerializerSettings ObjectSettings = new()
    {
        Formatting = Formatting.Indented,
        NullValueHandling = NullValueHandling.Include,
        DateFormatString = "yyyy-MM-dd HH:mm:ss",
    };

    /// <summary>A compact object of the pairs in the given order, e.g. {"status":1,"channel":"banner_enter_game"}.</summary>
    public static string Compact(params (string Key, object? Value)[] pairs)
    {
        var sb = new StringBuilder();
        using (var sw = new StringWriter(sb))
        using (var w = new JsonTextWriter(sw) { Formatting = Formatting.None })
        {
            w.WriteStartObject();
            foreach (var (key, value) in pairs)
            {
                w.WritePropertyName(key);
                w.WriteValue(value);
            }

            w.WriteEndObject();
        }

        return sb.ToString();
    }

    public static string CompactArray<T>(IEnumerable<T> items) => JsonConvert.SerializeObject(items.ToList(), Formatting.None);

    /// <summary>An object written whole; one that cannot be written gives "".</summary>
    public static string WriteObject(object? value)
    {
        try { return JsonConvert.SerializeObject(value, ObjectSettings); }
        catch (Exception e)
        {
            Pelmora.Engine.Log.Error($"JSON write of {value?.GetType().Name ?? "null"} failed: {e.Message}");
            return string.Empty;
        }
    }

    /// <summary>Reads a value; none for blank or unreadable text.</summary>
    public static T? Read<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonConvert.DeserializeObject<T>(text, ObjectSettings); }
        catch (JsonException) { return null; }
    }

    public static JObject? ReadObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JToken.Parse(text) as JObject; }
        catch (JsonException) { return null; }
    }
}
