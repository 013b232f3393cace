using System.Text.RegularExpressions;

namespace Pelmora.Sdk.Backend;

/// <summary>
/// Hides session and provider secrets before text reaches a log line: JSON members, form or query pairs and the
/// token in the log-out path.
/// </summary>
public static partial class SecretMask
{
    public const string Mask = "******";

    /// <summary>The keys whose values never appear in a log.</summary>
    public static readonly IReadOnlyList<string> SecretKeys = new[] { "token", "mac_key", "fb_token", "apple_token" };

    public static bool IsSecret(string? key) =>
        key is not null && (SecretKeys.Contains(key, StringComparer.Ordinal) || key.Equals("Authorization", StringComparison.OrdinalIgnoreCase));

    public static string Apply(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var masked = JsonMember().Replace(text, m => $"{m.Groups["head"].Value}\"{Mask}\"");
        masked = PairValue().Replace(masked, m => $"{m.Groups["key"].Value}={Mask}");
        masked = TokenPath().Replace(masked, m => $"{m.Groups["head"].Value}{Mask}");
        masked = Credentials().Replace(masked, m => $"{m.Groups["head"].Value}{Mask}");
        return masked;
    }

    [GeneratedRegex("(?<head>\"(?:token|mac_key|fb_token|apple_token)\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex JsonMember();

    // A pair starts the text or follows a separator, so "fb_token=" is masked as itself, not as "token=".
    [GeneratedRegex("(?<=^|[&?\\s,;(])(?<key>token|mac_key|fb_token|apple_token)=[^&\\s]*")]
    private static partial Regex PairValue();

    // An authorisation header that made it into text anyway ("Authorization: Basic …", "Authorization=Bearer …").
    [GeneratedRegex("(?<head>authorization\\s*[:=]\\s*(?:(?:basic|bearer)\\s+)?)[^\\s&,;]+", RegexOptions.IgnoreCase)]
    private static partial Regex Credentials();

    [GeneratedRegex("(?<head>(?:^|/)tokens/)(?!device(?:$|[/?\\s]))[^/?&\\s]+")]
    private static partial Regex TokenPath();
}
