using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pelmora.Engine;

namespace Pelmora.Sdk.Backend;

/// <summary>
/// Where the backend lives and which client credentials this build presents. Read from the "Backend" section of
/// settings.json in the data folder (written with the debug defaults on first run) and overridable per value by
/// environment variables, so no address or credential is fixed in the code paths that send requests.
/// </summary>
public sealed class BackendSettings
{
    public const string FileName = "settings.json";
    public const string Section = "Backend";

    private static BackendSettings? _current;

    /// <summary>Debug builds talk to the debug endpoints with the debug credentials.</summary>
    public bool IsDebug { get; set; } = true;

    public string CorvalaDebugUrl { get; set; } = "http://127.0.0.1:5080/";

    public string CorvalaReleaseUrl { get; set; } = "";

    public string OmbrixDebugUrl { get; set; } = "http://127.0.0.1:5080/";

    public string OmbrixReleaseUrl { get; set; } = "";

    /// <summary>Development client id of the local service (11 characters).</summary>
    public string BasicDebugId { get; set; } = "pelmora-dev";

    /// <summary>Development client secret of the local service (9 characters).</summary>
    public string BasicDebugSecret { get; set; } = "devsecret";

    /// <summary>Issued by the backend operator; empty until then, so a release build without them fails loudly.</summary>
    public string BasicReleaseId { get; set; } = "";

    public string BasicReleaseSecret { get; set; } = "";

    /// <summary>A dead server must not hang a flow: every exchange gives up after this long.</summary>
    public double TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    public const double DefaultTimeoutSeconds = 10;

    /// <summary>Longest time out accepted; beyond it a flow would look hung to the player.</summary>
    public const double MaxTimeoutSeconds = 600;

    /// <summary>The time out a request uses: <see cref="TimeoutSeconds"/> when it is usable, else the default.</summary>
    [JsonIgnore]
    public TimeSpan Timeout => TimeSpan.FromSeconds(IsUsableTimeout(TimeoutSeconds) ? TimeoutSeconds : DefaultTimeoutSeconds);

    public static bool IsUsableTimeout(double seconds) => seconds > 0 && seconds <= MaxTimeoutSeconds;

    public string PrivacyUrl { get; set; } = "";

    public string TosUrl { get; set; } = "";

    /// <summary>The settings in use, loaded from the data folder on first use.</summary>
    public static BackendSettings Current
    {
        get => _current ??= Load(Application.PersistentDataPath, Environment.GetEnvironmentVariable);
        internal set => _current = value;
    }

    /// <summary>Forget the loaded settings (tests, or after the data folder changes).</summary>
    internal static void Reset() => _current = null;

    /// <summary>The environment variables that override the file, by property name.</summary>
    public static IReadOnlyList<(string Variable, string Property)> EnvironmentOverrides { get; } = new[]
    {
        ("PELMORA_BACKEND_DEBUG", nameof(IsDebug)),
        ("PELMORA_API_CORVALA_DEBUG_URL", nameof(CorvalaDebugUrl)),
        ("PELMORA_API_CORVALA_RELEASE_URL", nameof(CorvalaReleaseUrl)),
        ("PELMORA_API_OMBRIX_DEBUG_URL", nameof(OmbrixDebugUrl)),
        ("PELMORA_API_OMBRIX_RELEASE_URL", nameof(OmbrixReleaseUrl)),
        ("PELMORA_BASIC_DEBUG_ID", nameof(BasicDebugId)),
        ("PELMORA_BASIC_DEBUG_SECRET", nameof(BasicDebugSecret)),
        ("PELMORA_BASIC_RELEASE_ID", nameof(BasicReleaseId)),
        ("PELMORA_BASIC_RELEASE_SECRET", nameof(BasicReleaseSecret)),
        ("PELMORA_BACKEND_TIMEOUT_SECONDS", nameof(TimeoutSeconds)),
        ("PELMORA_PRIVACY_URL", nameof(PrivacyUrl)),
        ("PELMORA_TOS_URL", nameof(TosUrl)),
    };

    /// <summary>
    /// Reads the section from <paramref name="dataDir"/>/settings.json (adding it with the defaults when the file
    /// or section is missing), then applies the environment. A damaged file is reported once and left alone for
    /// the player to fix; the defaults are used meanwhile.
    /// </summary>
    public static BackendSettings Load(string dataDir, Func<string, string?> environment)
    {
        var settings = new BackendSettings();
        var path = Path.Combine(dataDir, FileName);
        try
        {
            JObject root;
            var exists = File.Exists(path);
            if (exists)
            {
                var parsed = JToken.Parse(File.ReadAllText(path));
                root = parsed as JObject ?? throw new JsonException("the file does not hold a JSON object");
            }
            else
            {
                root = new JObject();
            }

            if (root[Section] is JObject section)
            {
                JsonConvert.PopulateObject(section.ToString(), settings);
            }
            else
            {
                root[Section] = JObject.FromObject(settings);
                Directory.CreateDirectory(dataDir);
                File.WriteAllText(path, root.ToString(Formatting.Indented));
                OwnerOnly(path);
                if (!exists) Log.Info($"backend settings written with the debug defaults to {path}");
            }
        }
        catch (Exception e)
        {
            Log.Error($"backend settings in {path} could not be read ({e.Message}); using the defaults");
            settings = new BackendSettings();
        }

        if (!IsUsableTimeout(settings.TimeoutSeconds))
        {
            // Zero would fail every request and a negative one throws inside the HTTP stack.
            Log.Warning($"backend setting TimeoutSeconds in {path} must be above 0 and at most {MaxTimeoutSeconds} seconds, got {settings.TimeoutSeconds.ToString(CultureInfo.InvariantCulture)}; using {DefaultTimeoutSeconds}");
            settings.TimeoutSeconds = DefaultTimeoutSeconds;
        }

        settings.ApplyEnvironment(environment);
        return settings;
    }

    private void ApplyEnvironment(Func<string, string?> environment)
    {
        foreach (var (variable, property) in EnvironmentOverrides)
        {
            var value = environment(variable);
            if (value is null) continue;
            var info = typeof(BackendSettings).GetProperty(property)!;
            if (info.PropertyType == typeof(string))
            {
                info.SetValue(this, value);
            }
            else if (info.PropertyType == typeof(bool))
            {
                if (bool.TryParse(value, out var b) || TryFlag(value, out b)) info.SetValue(this, b);
                else Log.Warning($"{variable} expects true or false; ignored");
            }
            else if (info.PropertyType == typeof(double))
            {
                if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && IsUsableTimeout(d)) info.SetValue(this, d);
                else Log.Warning($"{variable} expects a number of seconds above 0 and at most {MaxTimeoutSeconds}; ignored");
            }
        }
    }

    private static bool TryFlag(string value, out bool flag)
    {
        flag = value == "1";
        return value is "0" or "1";
    }

    /// <summary>The file carries client credentials: keep it readable by its owner only.</summary>
    internal static void OwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try { File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        catch (Exception e) { Log.Warning($"could not restrict {Path.GetFileName(path)} to its owner: {e.Message}"); }
    }
}
