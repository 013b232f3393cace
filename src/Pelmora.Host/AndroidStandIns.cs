/*
 * Plain C# objects that answer the game's Java-style calls on the desktop. DesktopHost wraps them
 * in HostObject or registers their type, and calls arrive through MethodDispatch with the method
 * name as a string, so renaming a method here breaks callers without a compile error.
 */
using Pelmora.Engine;
using Pelmora.Engine.Bridge;

namespace Pelmora.Host;

/// <summary>The host activity: owner of the UI thread and of broadcasts.</summary>
internal sealed class HostActivity
{
    private readonly DesktopHost _host;

    public HostActivity(DesktopHost host) => _host = host;

    /// <summary>
    /// Takes only the HostRunnable that DesktopHost.CreateRunnable makes and queues its work on the
    /// UI thread; anything else is logged and dropped.
    /// </summary>
    public void runOnUiThread(JavaObject runnable)
    {
        if (runnable is HostRunnable r) _host.Ui.Post(r.Run);
        else Log.Warning($"host: runOnUiThread needs a runnable, got {runnable.ClassName}");
    }

    public void sendBroadcast(JavaObject intent)
    {
        // A desktop has no media library to refresh; the broadcast is acknowledged and dropped.
        if (intent is HostObject { Target: IntentStandIn i }) Log.Info($"host: broadcast {i.Action}");
    }
}

/// <summary>"android.widget.Toast": makeText(...).show() becomes a notice over the game.</summary>
internal sealed class ToastStandIn
{
    public const int LENGTH_SHORT = 0;
    public const int LENGTH_LONG = 1;

    /// <summary>
    /// Static because makeText is called without a host at hand; DesktopHost binds itself when
    /// constructed and clears this on disposal if it is the current one.
    /// </summary>
    private static DesktopHost? _host;

    private readonly string _text;

    private ToastStandIn(string text) => _text = text;

    public static void Bind(DesktopHost? host) => _host = host;

    public static JavaObject makeText(JavaObject context, string text, int duration) =>
        new HostObject("android.widget.Toast", new ToastStandIn(text ?? ""));

    public void show()
    {
        // Read once into a local, so a Bind(null) between the check and the use does no harm.
        var host = _host;
        if (host is null) return;
        var text = _text;
        host.OnMain(o => o.Notify(text));
    }
}

internal sealed class UriStandIn
{
    private UriStandIn(string text) => Text = text;

    public string Text { get; }

    public static JavaObject parse(string text) => new HostObject("android.net.Uri", new UriStandIn(text ?? ""));

    public string toString() => Text;
}

internal sealed class IntentStandIn
{
    public const string ACTION_MEDIA_SCANNER_SCAN_FILE = "android.intent.action.MEDIA_SCANNER_SCAN_FILE";

    public IntentStandIn(string action, string data)
    {
        Action = action;
        Data = data;
    }

    public string Action { get; }

    public string Data { get; }
}
