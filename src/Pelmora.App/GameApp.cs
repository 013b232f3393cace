using Pelmora.App.Scenes;
using Pelmora.Game.Autoplay;
using Pelmora.Game.Battle;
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
        // Headless, nobody watches the clock: frames wait for loads, so a seed replays the same game.
        using var loop = new GameLoop(platform, platformOptions) { SettleBackgroundWork = platform.IsHeadless };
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

        if (options.Debug) DebugKeys.Enabled = true;
        AutoplayBot? bot = null;
        string? autoplayLine = null;
        if (options.Autoplay is { } levels)
        {
            if (first != GameScene) Log.Warning($"--autoplay plays the game scene; '{first}' is started instead");
            first = GameScene;
            bot = AutoplayBot.Start(levels);
            bot.Completed += line =>
            {
                autoplayLine = line;
                // A screenshot still to come keeps the run going until it is taken.
                if (options.ScreenshotPath is null || Time.GameTime >= options.ScreenshotAt) Application.Quit();
            };
        }

        using var stats = options.Stats ? FrameStats.Install(loop, GameScene) : null;
        SceneManager.LoadScene(first);

        Task<bool>? shot = null;
        if (options.ScreenshotPath is not null)
        {
            if (platform.IsHeadless) Log.Warning("--screenshot needs a window; headless runs draw nothing");
            else shot = loop.ScreenshotAt(options.ScreenshotAt, Path.GetFullPath(options.ScreenshotPath));
        }

        var quitAfter = options.QuitAfter;
        if (shot is not null && quitAfter is null && bot is null) quitAfter = options.ScreenshotAt + 0.5f;
        if (bot is not null && shot is not null)
        {
            var pending = shot;
            loop.FrameEnded += () =>
            {
                if (pending.IsCompleted && bot.Finished) Application.Quit();
            };
        }

        loop.Run(quitAfter);
        Log.Info($"Pelmora stopped after {Time.FrameCount} frames, {Time.GameTime:F2}s of game time");
        var code = shot is { IsCompleted: true, Result: false } ? 1 : 0;
        if (bot is not null)
        {
            // A run cut short (--quit-after) still reports what it played.
            var line = autoplayLine ?? bot.ResultLine();
            Console.Out.WriteLine(line);
            Console.Out.Flush();
            if (bot.Errors > 0 || !bot.Finished) code = code == 0 ? 1 : code;
        }

        if (stats is not null)
        {
            Console.Out.WriteLine(stats.Summary());
            Console.Out.Flush();
        }

        Log.RemoveSink(fileLog);
        return code;
    }

    private static IPlatform CreatePlatform(AppOptions options, PlatformOptions platformOptions) =>
        options.Headless ? new HeadlessPlatform() : WindowPlatformFactory.Create(platformOptions);
}
