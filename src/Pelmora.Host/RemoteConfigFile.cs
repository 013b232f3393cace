using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pelmora.Engine;

namespace Pelmora.Host;

/// <summary>
/// Remote values from remote-config.json in the data folder: a JSON object of key to value. Numbers and
/// booleans are served as their text. The file is read again when it changes; a damaged file is reported
/// once and serves nothing until it is fixed.
/// </summary>
internal sealed class RemoteConfigFile
{
    public const string FileName = "remote-config.json";

    private readonly object _gate = new();
    private Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private DateTime _stamp = DateTime.MinValue;
    private long _length = -1;

    public RemoteConfigFile(string folder) => Path = System.IO.Path.Combine(folder, FileName);

    public string Path { get; }

    /// <summary>The value of <paramref name="key"/>, or null when the file does not have it.</summary>
    public string? Get(string key)
    {
        lock (_gate)
        {
            Refresh();
            return _values.TryGetValue(key, out var v) ? v : null;
        }
    }

    private void Refresh()
    {
        var info = new FileInfo(Path);
        if (!info.Exists)
        {
            _values = new Dictionary<string, string>(StringComparer.Ordinal);
            _stamp = DateTime.MinValue;
            _length = -1;
            return;
        }

        if (info.LastWriteTimeUtc == _stamp && info.Length == _length) return;
        _stamp = info.LastWriteTimeUtc;
        _length = info.Length;
        _values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (JToken.Parse(File.ReadAllText(Path)) is not JObject root)
            {
                Log.Error($"host: {FileName} must hold one JSON object of key to value; no remote values served");
                return;
            }

            foreach (var (key, token) in root)
            {
                var text = token switch
                {
                    null or { Type: JTokenType.Null } => null,
                    JValue { Value: IFormattable f } => f.ToString(null, CultureInfo.InvariantCulture),
                    JValue v when v.Type == JTokenType.Boolean => (bool)v ? "1" : "0",
                    JValue v => v.ToString(CultureInfo.InvariantCulture),
                    _ => token.ToString(Formatting.None),
                };
                if (text is not null) _values[key] = text;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"host: {FileName} could not be read ({e.Message}); no remote values served");
        }
    }
}
