using System.Text.RegularExpressions;

namespace Pelmora.Sdk.Bridge;

/// <summary>Hides credentials in text bound for the log (sign-in answers carry the provider's token).</summary>
internal static partial class SecretMask
{
    public const string Mask = "***";

    public static string Apply(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var masked = JsonSecret().Replace(text, m => m.Groups["head"].Value + Mask + "\"");
        return FormSecret().Replace(masked, m => m.Groups["head"].Value + Mask);
    }

    // "token":"abc", "access_token" : "abc", "appKey":"..." and the like, inside JSON.
    [GeneratedRegex("(?<head>\"[A-Za-z_]*(?:token|Token|TOKEN|key|Key|KEY|password|Password|secret|Secret)[A-Za-z_]*\"\\s*:\\s*\")(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex JsonSecret();

    // token=abc&... in query strings and form bodies.
    [GeneratedRegex("(?<head>\\b[A-Za-z_]*(?:token|key|password|secret|sign)[A-Za-z_]*=)[^&\\s\"]+", RegexOptions.IgnoreCase)]
    private static partial Regex FormSecret();
}
