using Pelmora.Engine;
using Pelmora.Engine.Bridge;

namespace Pelmora.Host.Tests;

/// <summary>A headless world with the desktop shell installed over a temporary data folder.</summary>
public abstract class HostFixture : IDisposable
{
    private readonly LogCapture _log;

    internal readonly GameLoop Loop;
    internal readonly string DataDir = Path.Combine(Path.GetTempPath(), "pelmora-host-" + Guid.NewGuid().ToString("N"));
    internal DesktopHost Host = null!;

    protected HostFixture()
    {
        Loop = GameLoop.CreateHeadless();
        Directory.CreateDirectory(DataDir);
        _log = new LogCapture();
    }

    internal DesktopHost Install(HostAdMode mode, bool overlays = false) =>
        Host = DesktopHost.Install(new HostOptions
        {
            Mode = mode,
            DataFolder = DataDir,
            ShowOverlays = overlays,
            VideoSeconds = 1f,
            InterstitialCloseDelay = 0.5f,
            UseNativeFileDialog = false,
        });

    internal IEnumerable<string> Lines(LogType type) => _log.Of(type);

    /// <summary>Calls the SDK delegate the way the game does: a runnable posted through the activity.</summary>
    internal static void Post(string method, params object?[] args)
    {
        var app = JavaBridge.FindClass("com.corvala.sdk.App");
        var runnable = JavaBridge.CreateRunnable(() => JavaBridge.Call(JavaBridge.GetStaticObjectField(app, "mUnityPlayerDelegate"), method, args));
        JavaBridge.Call(JavaBridge.CurrentActivity, "runOnUiThread", runnable);
    }

    internal static T? Direct<T>(string method, params object?[] args) =>
        JavaBridge.Call<T>(JavaBridge.GetStaticObjectField(JavaBridge.FindClass("com.corvala.sdk.App"), "mUnityPlayerDelegate"), method, args);

    /// <summary>Lets the UI thread finish and delivers what it sent back.</summary>
    internal void Settle(int frames = 1)
    {
        Assert.True(Host.WaitForUiThread());
        Loop.StepFrames(frames);
    }

    internal static Callbacks CreateReceiver(string name = "CorvalaSystem") => new GameObject(name).AddComponent<Callbacks>();

    public void Dispose()
    {
        _log.Dispose();
        Host?.Dispose();
        Loop.Dispose();
        GameLoop.ResetWorld();
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}

/// <summary>Stands in for the game's callback receivers: records every message by method.</summary>
internal sealed class Callbacks : Behaviour
{
    public List<(string Method, string Arg)> Got { get; } = new();

    public IEnumerable<string> Of(string method) => Got.Where(g => g.Method == method).Select(g => g.Arg);

    public void NativeShowRewardVideoAd(string a) => Got.Add((nameof(NativeShowRewardVideoAd), a));

    public void NativeCloseInterstitialVideoAd(string a) => Got.Add((nameof(NativeCloseInterstitialVideoAd), a));

    public void NativeAuthLogin(string a) => Got.Add((nameof(NativeAuthLogin), a));

    public void OnApplicationStart(string a) => Got.Add((nameof(OnApplicationStart), a));

    public void NativeFileSelect(string a) => Got.Add((nameof(NativeFileSelect), a));

    public void NativeFileSelectCancel(string a) => Got.Add((nameof(NativeFileSelectCancel), a));
}
