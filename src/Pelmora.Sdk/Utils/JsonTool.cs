using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;
using Pelmora.Engine;

namespace Pelmora.Sdk.Utils;

/// <summary>
/// The one JSON writer and reader of the game. Writing is indented with null members kept (the shell and the
/// backend both expect every key), dates as "yyyy-MM-dd HH:mm:ss". Reading never throws: blank or unreadable
/// text gives none.
/// </summary>
public static class JsonTool
{
    public const string DefaultDateFormat = "yyyy-MM-dd HH:mm:ss";

    private static readonly JsonSerializerSettings DefaultSettings = SetJsonSerializerFormat(true, false, DefaultDateFormat);

    public static JsonSerializerSettings SetJsonSerializerFormat(bool isFormatJson, bool isIgnoreNull, string dateFormat)
    {
        var settings = new JsonSerializerSettings
        {
            Formatting = isFormatJson ? Formatting.Indented : Formatting.None,
            NullValueHandling = isIgnoreNull ? NullValueHandling.Ignore : NullValueHandling.Include,
            DateParseHandling = DateParseHandling.None,
        };
        settings.Converters.Add(new IsoDateTimeConverter { DateTimeFormat = dateFormat });
        return settings;
    }

    public static string ObjectToJson(object? obj)
    {
        if (obj is null) return "";
        try
        {
            return JsonConvert.SerializeObject(obj, DefaultSettings);
        }
        catch (Exception e)
        {
            Log.Error($"JsonTool.ObjectToJson failed for {obj.GetType().Name}: {e.Message}");
            return "";
        }
    }

    public static T? JsonToObject<T>(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return default;
        try
        {
            return JsonConvert.DeserializeObject<T>(json, DefaultSettings);
        }
        catch (Exception e)
        {
            Log.Warning($"JsonTool.JsonToObject<{typeof(T).Name}> could not read the text: {e.Message}");
            return default;
        }
    }

    public static object? JsonToObject(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonConvert.DeserializeObject(json, DefaultSettings);
        }
        catch (Exception e)
        {
            Log.Warning($"JsonTool.JsonToObject could not read the text: {e.Message}");
            return null;
        }
    }

    /// <summary>The text as a JSON tree (object, array or value) for key-by-key reading.</summary>
    public static JToken? JsonToDynamic(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader);
            // Trailing garbage after a valid value means the text is damaged, not "the first value".
            return reader.Read() ? null : token;
        }
        catch (Exception e)
        {
            Log.Warning($"JsonTool.JsonToDynamic could not read the text: {e.Message}");
            return null;
        }
    }

    public static T? JsonFileToObject<T>(string path, Encoding? encoding = null)
    {
        if (!File.Exists(path)) return default;
        try
        {
            return JsonToObject<T>(File.ReadAllText(path, encoding ?? Encoding.UTF8));
        }
        catch (Exception e)
        {
            Log.Error($"JsonTool.JsonFileToObject could not read {path}: {e.Message}");
            return default;
        }
    }

    public static object? JsonFileToObject(string path, Encoding? encoding = null) => JsonFileToObject<object>(path, encoding);

    public static bool ObjectToJsonFile(object? obj, string path, Encoding? encoding = null)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Write beside and swap so a crash mid-write never leaves half a file behind.
            var temp = path + ".tmp";
            File.WriteAllText(temp, ObjectToJson(obj), encoding ?? new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"JsonTool.ObjectToJsonFile could not write {path}: {e.Message}");
            return false;
        }
    }
}
