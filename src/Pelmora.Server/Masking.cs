using System.Text.RegularExpressions;

namespace Pelmora.Server;

/// <summary>Keeps secrets out of error records and log lines.</summary>
public static partial class Masking
{
    private static readonly HashSet<string> Secret = new(StringComparer.Ordinal) { "token", "mac_key", "fb_token", "apple_token" };

    public static bool IsSecret(string key) => Secret.Contains(key);

    /// <summary>Routing ignores case, so "/Tokens/…" reaches the log-out as well and must be masked the same.</summary>
    public static string Path(string path) => TokenPath().Replace(path, "${head}******");

    [GeneratedRegex("(?<head>/tokens/)(?!device/?$)[^/]+", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex TokenPath();
}
