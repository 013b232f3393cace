using Pelmora.App.Scenes;
using Pelmora.Game.Autoplay;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Engine.Tweens;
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

    /// <summary>Exit code of a start that cannot go on (bad command line, no data folder).</summary>
    public const int UsageExit = 2;

    public static int Run(AppOptions options)
    {
        SceneRegistry.RegisterAll();
        var first = options.Scene is null ? SceneRegistry.DefaultScene : SceneRegistry.Resolve(options.Scene);
        if (first is null)
        {
            Console.Error.WriteLine($"pelmora: unknown scene '{options.Scene}'; known scenes: {SceneRegistry.Listing}");
            return UsageExit;
        }

        if (!TryUseDataFolder(options.DataDir, out var dataFailure))
        {
            Console.Error.WriteLine($"pelmora: {dataFailure}");
            return UsageExit;
        }

        var logPath = Path.Combine(Application.PersistentDataPath, "logs", "pelmora.log");
        var fileLog = OpenFileLog(logPath, out var logFailure);
        if (fileLog is not null) Log.AddSink(fileLog);
        try
        {
            // Said once, on standard error where every line still goes.
            if (logFailure is not null) Log.Warning($"the log file {logPath} cannot be written ({logFailure}); logging to standard error only");
            return RunGame(options, first);
        }
        finally
        {
            if (fileLog is not null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
    }

    private static int RunGame(AppOptions options, string first)
    {
        SaveStore.Default = SaveStore.Open(Application.PersistentDataPath);
        PlayerPrefs.Store = SaveStore.Default;
        GameRandom.Initialize(options.Seed);
        Log.Info($"Pelmora starting ({(options.Headless ? "headless" : "window")}), data in {Application.PersistentDataPath}");

        // Without a window nothing is drawn, so an open-ended run keeps to real time instead of one busy core.
        var openEnded = options.QuitAfter is null && options.Autoplay is null;
        var platformOptions = new PlatformOptions { WindowHeight = options.WindowHeight, HeadlessRealTime = openEnded };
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
        if (options.ScreenshotPath is not null && platform.IsHeadless)
        {
            // The window could not be opened (the reason is logged above): nothing to take a picture of.
            Log.Error($"no window, so no screenshot is written to {options.ScreenshotPath}");
            return 1;
        }

        if (options.Debug) DebugKeys.Enabled = true;
        if (options.TestFinish is { } move) GameConfig.TestFinishOverride = Enum.Parse<FinishType>(move);
        AutoplayBot? bot = null;
        string? autoplayLine = null;
        if (options.Autoplay is { } levels)
        {
            if (first != GameScene) Log.Warning($"--autoplay plays the game scene; '{first}' is started instead");
            first = GameScene;
            bot = AutoplayBot.Start(levels);
            bot.VisitsHome = true;
            bot.Completed += line =>
            {
                autoplayLine = line;
                // A screenshot still to come keeps the run going until it is taken.
                if (options.ScreenshotPath is null || Time.GameTime >= options.ScreenshotAt) Application.Quit();
            };
        }

        using var stats = options.Stats ? FrameStats.Install(loop, GameScene) : null;
        // With --test-finish a screenshot is timed from the start of the move, which waits on the start-up.
        var moveShot = options.TestFinish is not null && options.ScreenshotPath is not null && !platform.IsHeadless;
        Task<bool>? shot = null;
        if (options.TestFinish is not null)
        {
            loop.FrameEnded += () =>
            {
                if (!DuelViewForTestFinish() || !moveShot) return;
                moveShot = false;
                shot = loop.ScreenshotAt(Time.GameTime + options.ScreenshotAt, Path.GetFullPath(options.ScreenshotPath!));
            };
        }
        SceneManager.LoadScene(first);

        if (options.ScreenshotPath is not null && options.TestFinish is null)
            shot = loop.ScreenshotAt(options.ScreenshotAt, Path.GetFullPath(options.ScreenshotPath));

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

        if (platform.IsHeadless && quitAfter is null && bot is null)
            Log.Info("running headless with no end set: stop with Ctrl+C (or give --quit-after SECONDS)");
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

        return code;
    }

    /// <summary>Makes <paramref name="dataDir"/> (or the default folder) the data folder; false with one sentence when it cannot exist.</summary>
    private static bool TryUseDataFolder(string? dataDir, out string? failure)
    {
        failure = null;
        try
        {
            if (dataDir is not null)
            {
                if (string.IsNullOrWhiteSpace(dataDir)) throw new ArgumentException("the name is empty");
                Application.PersistentDataPath = dataDir;
            }
            else
            {
                _ = Application.PersistentDataPath;
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var shown = dataDir ?? "the default data folder";
            failure = $"the data folder {shown} cannot be created or used ({e.Message}); choose another with --data-dir DIR";
            return false;
        }
    }

    private static FileLogSink? OpenFileLog(string path, out string? failure)
    {
        failure = null;
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>
    /// With --test-finish the move plays where the runners meet, far from the finish line's duel view; the camera
    /// is placed beside the pair the way that view frames them, so the move can be watched.
    /// </summary>
    private static bool DuelViewForTestFinish()
    {
        if (!PlayerManager.HasInstance || !CameraManager.HasInstance) return false;
        var pm = PlayerManager.Instance;
        var cm = CameraManager.Instance;
        if (!pm.isFirst || pm.player is null || pm.rival is null || cm.mainCamera is not { } cam || ReferenceEquals(cam, _duelCamera)) return false;
        var middle = (pm.player.Transform.Position + pm.rival.Transform.Position) / 2f;
        cm.ResetMainCamera();
        cam.DOKill();
        cam.Position = middle + new System.Numerics.Vector3(5.2f, 2.3f, -1.6f);
        cam.LookAt(middle + new System.Numerics.Vector3(0, 1.15f, 0));
        _duelCamera = cam;
        return true;
    }

    private static Transform? _duelCamera;

    private static IPlatform CreatePlatform(AppOptions options, PlatformOptions platformOptions) =>
        options.Headless ? new HeadlessPlatform() : WindowPlatformFactory.Create(platformOptions);
}
