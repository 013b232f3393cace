using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Pelmora.Sdk.Bridge;

/// <summary>
/// JSON for the shell built key by key: compact, keys in the order they were added. Whole objects go
/// through the shared <see cref="Pelmora.Sdk.Utils.JsonTool"/> instead.
/// </summary>
internal static class BridgeJson
{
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

    public static JObject? ReadObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JToken.Parse(text) as JObject; }
        catch (JsonException) { return null; }
    }
}
