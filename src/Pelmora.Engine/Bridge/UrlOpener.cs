namespace Pelmora.Engine.Bridge;

/// <summary>
/// Opens a link with the platform's opener. The host shell installs the handler; without one the request
/// is only logged.
/// </summary>
public static class UrlOpener
{
    /// <summary>Receives every link to open; returns whether it was opened.</summary>
    public static Func<string, bool>? Handler { get; set; }

    internal static void Reset() => Handler = null;

    public static bool Open(string url)
    {
        var handler = Handler;
        if (handler is null)
        {
            Log.Warning($"UrlOpener: no opener installed for {Scheme(url)} link");
            return false;
        }

        try { return handler(url); }
        catch (Exception e)
        {
            Log.Error($"UrlOpener: opening a {Scheme(url)} link failed: {e.Message}");
            return false;
        }
    }

    private static string Scheme(string url)
    {
        var colon = url.IndexOf(':');
        return colon > 0 ? url[..colon] : "plain";
    }
}
