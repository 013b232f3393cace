using System.Diagnostics;
using Pelmora.Engine;
using Pelmora.Engine.Bridge;
using Pelmora.Engine.Rendering;

namespace Pelmora.Host;

/// <summary>
/// The desktop stand-in for the phone's host shell. It serves the classes the game looks up by name, runs
/// posted calls in order on its own UI thread, answers adverts, dialogs and the picker as a shell would, and
/// sends callbacks back to scene objects by name on the main thread.
/// </summary>
public sealed class DesktopHost : IJavaBridge, IDisposable
{
    public const string AppClass = "com.corvala.sdk.App";
    public const string DelegateField = "mUnityPlayerDelegate";
    public const string FileBrowserClass = "com.corvala.file.browser.FileBrowserDelegate";
    public const string ErrorFileName = "native-errors.log";

    private readonly Dictionary<string, HostClass> _classes = new(StringComparer.Ordinal);
    private readonly object _errorGate = new();
    private readonly HostObject _activity;
    private readonly FrameSync _frameSync;
    private bool _disposed;

    public DesktopHost(HostOptions options)
    {
        Options = options;
        Directory.CreateDirectory(options.DataFolder);
        Ui = new UiThread();
        Overlay = new HostOverlay();
        Analytics = new AnalyticsLog(options.DataFolder);
        RemoteConfig = new RemoteConfigFile(options.DataFolder);
        PushToken = "desktop-push-" + Guid.NewGuid().ToString("N");
        _activity = new HostObject("com.corvala.sdk.HostActivity", new HostActivity(this));
        Delegate = new SdkDelegate(this);
        FileBrowser = new FileBrowserDelegate(this);

        var app = new HostClass(AppClass);
        app.StaticFields[DelegateField] = new HostObject(AppClass + "$Delegate", Delegate);
        Register(app);
        Register(new HostClass(FileBrowserClass, typeof(FileBrowserDelegate), FileBrowser));
        var toast = new HostClass("android.widget.Toast", typeof(ToastStandIn));
        toast.StaticFields["LENGTH_SHORT"] = ToastStandIn.LENGTH_SHORT;
        toast.StaticFields["LENGTH_LONG"] = ToastStandIn.LENGTH_LONG;
        Register(toast);
        Register(new HostClass("android.net.Uri", typeof(UriStandIn)));
        var intent = new HostClass("android.content.Intent")
        {
            Constructor = args => new HostObject("android.content.Intent",
                new IntentStandIn(args.ElementAtOrDefault(0) as string ?? "",
                    (args.ElementAtOrDefault(1) as HostObject)?.Target is UriStandIn u ? u.Text : "")),
        };
        intent.StaticFields["ACTION_MEDIA_SCANNER_SCAN_FILE"] = IntentStandIn.ACTION_MEDIA_SCANNER_SCAN_FILE;
        Register(intent);
        ToastStandIn.Bind(this);
        _frameSync = new FrameSync(this);
    }

    public HostOptions Options { get; }

    /// <summary>The shell currently installed by <see cref="Install"/>.</summary>
    public static DesktopHost? Current { get; private set; }

    internal UiThread Ui { get; }

    internal HostOverlay Overlay { get; }

    internal AnalyticsLog Analytics { get; }

    internal RemoteConfigFile RemoteConfig { get; }

    internal SdkDelegate Delegate { get; }

    internal FileBrowserDelegate FileBrowser { get; }

    internal string PushToken { get; }

    public JavaObject? CurrentActivity => _activity;

    /// <summary>Creates the shell and makes it the game's bridge, URL opener and overlay.</summary>
    public static DesktopHost Install(HostOptions options)
    {
        Current?.Dispose();
        var host = new DesktopHost(options);
        JavaBridge.Install(host);
        UrlOpener.Handler = host.OpenUrl;
        RenderQueue.Register(host.Overlay);
        FrameServices.Register(host.Overlay);
        FrameServices.Register(host._frameSync);
        Current = host;
        Log.Info($"host: desktop shell installed (adverts {options.Mode.ToString().ToLowerInvariant()}, data in {options.DataFolder})");
        return host;
    }

    // ---- IJavaBridge ---------------------------------------------------------------------------

    public JavaClass? FindClass(string fullyQualifiedName) =>
        _classes.TryGetValue(fullyQualifiedName, out var c) ? c : null;

    public object? GetStaticField(JavaClass javaClass, string fieldName) =>
        javaClass is HostClass c && c.StaticFields.TryGetValue(fieldName, out var v) ? v : null;

    public object? Call(JavaObject target, string methodName, object?[] args) => target switch
    {
        HostObject o => MethodDispatch.Invoke(o.Target.GetType(), o.Target, methodName, args),
        HostRunnable r when methodName == "run" => Run(r),
        _ => throw new MissingMethodException($"{target.ClassName} has no method {methodName}"),
    };

    public object? CallStatic(JavaClass javaClass, string methodName, object?[] args)
    {
        if (javaClass is not HostClass { StaticMethods: { } type } c)
            throw new MissingMethodException($"{javaClass.Name} has no static method {methodName}");
        return MethodDispatch.Invoke(type, c.StaticTarget, methodName, args);
    }

    public JavaObject? NewObject(JavaClass javaClass, object?[] args) =>
        javaClass is HostClass { Constructor: { } make } ? make(args) : throw new MissingMethodException($"{javaClass.Name} cannot be created");

    public JavaObject CreateRunnable(Action run) => new HostRunnable(run);

    // ---- shell services ------------------------------------------------------------------------

    /// <summary>Waits until the UI thread has run everything posted so far.</summary>
    public bool WaitForUiThread(TimeSpan? timeout = null) => Ui.WaitIdle(timeout ?? TimeSpan.FromSeconds(5));

    /// <summary>Shows one of the shell's dialogs over the game (the last button declines).</summary>
    public void ShowDialog(string title, string body, params (string Label, Action Pressed)[] buttons) =>
        OnMain(o => o.ShowDialog(title, body, buttons));

    /// <summary>A short notice at the top of the game view, as a phone's toast.</summary>
    public void Notify(string text) => OnMain(o => o.Notify(text));

    internal void OnMain(Action<HostOverlay> work) => MainThread.Post(() => work(Overlay));

    internal void Answer(string method, string payload) => AnswerTo(Options.CallbackObject, method, payload);

    internal void AnswerTo(string objectName, string method, string payload) => NativeMessages.Send(objectName, method, payload);

    /// <summary>Error reports from the game go to their own file: logging them would report them again.</summary>
    internal void ReportError(string report)
    {
        lock (_errorGate)
        {
            try
            {
                File.AppendAllText(Path.Combine(Options.DataFolder, ErrorFileName), $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {report}\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Dropped on purpose: a warning here is not forwarded, and there is nowhere else to put it.
            }
        }
    }

    /// <summary>Opens http and https links in the system browser; anything else is refused.</summary>
    internal bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Log.Warning("host: not a link, nothing opened");
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeMailto)
        {
            OnMain(o => o.Notify("Write to us: " + uri.UserInfo + "@" + uri.Host));
            return true;
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning($"host: refusing to open a {uri.Scheme} link");
            return false;
        }

        if (!Options.ShowOverlays)
        {
            Log.Info($"host: would open {uri.GetLeftPart(UriPartial.Path)}");
            return true;
        }

        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e)
        {
            Log.Warning($"host: the system browser could not be started ({e.Message})");
            return false;
        }
    }

    private static object? Run(HostRunnable r)
    {
        r.Run();
        return null;
    }

    private void Register(HostClass c) => _classes[c.Name] = c;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Let the UI thread finish what it holds while the bridge is still there to serve it.
        Ui.Dispose();
        RenderQueue.Unregister(Overlay);
        FrameServices.Unregister(Overlay);
        FrameServices.Unregister(_frameSync);
        if (ReferenceEquals(JavaBridge.Installed, this)) JavaBridge.Install(null);
        if (ReferenceEquals(Current, this))
        {
            UrlOpener.Handler = null;
            Current = null;
            ToastStandIn.Bind(null);
        }

        HostView.Reset();
    }

    /// <summary>
    /// Headless runs have no player to wait for, so they should not race the UI thread either: at the end of
    /// a frame the shell finishes what the frame posted, and its answers arrive at the next frame's start.
    /// </summary>
    private sealed class FrameSync : IFrameService
    {
        private readonly DesktopHost _host;

        public FrameSync(DesktopHost host) => _host = host;

        public FramePhase Phase => FramePhase.PreRender;

        public void Tick()
        {
            if (_host.Options.SettleEachFrame && _host.Ui.HasNewWork && !_host.Ui.WaitIdle(TimeSpan.FromSeconds(2)))
                Log.Warning("host: the UI thread is still busy after 2 s");
        }
    }
}
