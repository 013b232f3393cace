using System.Globalization;

namespace Pelmora.Sdk.Utils;

/// <summary>Keeps outside text that goes into a log line to a readable size.</summary>
public static class LogText
{
    /// <summary>Characters of an outside value a log line shows at most.</summary>
    public const int DefaultLimit = 200;

    /// <summary>
    /// The text itself when short, else its first <paramref name="limit"/> characters and how long it really was,
    /// so a huge value (a remote value, an answer body) costs one short line instead of its own size.
    /// </summary>
    public static string Bounded(string? text, int limit = DefaultLimit)
    {
        if (text is null || text.Length <= limit) return text ?? "";
        var cut = limit;
        // Never split a surrogate pair: half a character would end the line in garbage.
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1])) cut--;
        return text[..cut] + string.Format(CultureInfo.InvariantCulture, "… ({0} characters in all)", text.Length);
    }
}
