using Pelmora.App.Scenes;
using Pelmora.Engine;
using Pelmora.Engine.Backends;
using Pelmora.Engine.Backends.Headless;
using Pelmora.Engine.Storage;
using Pelmora.Host;
using Pelmora.Sdk.Bridge;

namespace Pelmora.App;

/// <summary>Wires the layers together: data folder, log, backend, scenes, then runs the loop.</summary>
public static class GameApp
{
    public const string GameScene = "Scenes/Game";

    public static int Run(AppOptions options)
    {
        if (options.DataDir is not null) Application.PersistentDataPath = options.DataDir;
        var logPath = Path.Combine(Application.PersistentDataPath, "logs", "pelmora.log");
        using var fileLog = new FileLogSink(logPath);
        Log.AddSink(fileLog);
        SaveStore.Default = SaveStore.Open(Application.PersistentDataPath);
        PlayerPrefs.Store = SaveStore.Default;
        GameRandom.Initialize(options.Seed);
        Log.Info($"Pelmora starting ({(options.Headless ? "headless" : "window")}), data in {Application.PersistentDataPath}");

        var platformOptions = new PlatformOptions { WindowHeight = options.WindowHeight };
        var platform = CreatePlatform(options, platformOptions);
        using var loop = new GameLoop(platform, platformOptions);
        using var host = DesktopHost.Install(new HostOptions
        {
            Mode = HostAdModes.Parse(options.Ads, platform.IsHeadless),
            DataFolder = Application.PersistentDataPath,
            ShowOverlays = !platform.IsHeadless,
            CallbackObject = CorvalaSystem.ObjectName,
            FileBrowserObject = FileBrowserSystem.ObjectName,
        });

        using var comforts = DesktopComforts.Install(loop, host);
        SceneRegistry.RegisterAll();
        var first = options.Scene is null ? SceneRegistry.DefaultScene : SceneRegistry.Resolve(options.Scene);
        if (first is null)
        {
            Log.Error($"unknown scene '{options.Scene}'; known: {string.Join(", ", SceneRegistry.Names)}");
            return 2;
        }

        if (options.Autoplay is not null && !SceneManager.IsRegistered(GameScene))
            Log.Warning($"--autoplay plays the game scene '{GameScene}', which this build does not have yet; ignored");

        SceneManager.LoadScene(first);

        Task<bool>? shot = null;
        if (options.ScreenshotPath is not null)
        {
            if (platform.IsHeadless) Log.Warning("--screenshot needs a window; headless runs draw nothing");
            else shot = loop.ScreenshotAt(options.ScreenshotAt, Path.GetFullPath(options.ScreenshotPath));
        }

        var quitAfter = options.QuitAfter;
        if (shot is not null && quitAfter is null) quitAfter = options.ScreenshotAt + 0.5f;
        loop.Run(quitAfter);
        Log.Info($"Pelmora stopped after {Time.FrameCount} frames, {Time.GameTime:F2}s of game time");
        Log.RemoveSink(fileLog);
        return shot is { IsCompleted: true, Result: false } ? 1 : 0;
    }

    private static IPlatform CreatePlatform(AppOptions options, PlatformOptions platformOptions) =>
        options.Headless ? new HeadlessPlatform() : WindowPlatformFactory.Create(platformOptions);
}
