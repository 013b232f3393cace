using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Pelmora.Engine;

namespace Pelmora.Host;

/// <summary>Analytics events and level life-cycle calls, one JSON object per line in analytics.jsonl.</summary>
internal sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private readonly object _gate = new();

    public AnalyticsLog(string folder) => Path = System.IO.Path.Combine(folder, FileName);

    public string Path { get; }

    public void Append(string method, params (string Key, object? Value)[] fields)
    {
        var sb = new StringBuilder();
        using (var sw = new StringWriter(sb, CultureInfo.InvariantCulture))
        using (var w = new JsonTextWriter(sw) { Formatting = Formatting.None })
        {
            w.WriteStartObject();
            w.WritePropertyName("time");
            w.WriteValue(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            w.WritePropertyName("method");
            w.WriteValue(method);
            foreach (var (key, value) in fields)
            {
                w.WritePropertyName(key);
                if (value is RawJson raw) w.WriteRawValue(raw.Text);
                else w.WriteValue(value);
            }

            w.WriteEndObject();
        }

        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                File.AppendAllText(Path, sb.Append('\n').ToString());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"host: cannot append to {FileName}: {e.Message}");
            }
        }
    }

    /// <summary>Text already known to be JSON, written as a value rather than a string.</summary>
    public sealed record RawJson(string Text)
    {
        /// <summary>The text as JSON when it parses, else null (the caller writes it as a string then).</summary>
        public static RawJson? TryFrom(string? text)
        {
            if (string.IsNullOrWhiteSpace(text)) return null;
            try
            {
                Newtonsoft.Json.Linq.JToken.Parse(text);
                return new RawJson(text);
            }
            catch (JsonException) { return null; }
        }
    }
}
