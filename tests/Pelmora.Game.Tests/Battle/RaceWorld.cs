/*
 * Boots the game scene headless for tests and drives it frame by frame from the test's thread. The
 * constructor resets process-wide state, points the archive at a store in a temporary folder and
 * loads the scene; Load can be called again to stand for the next level. After that a test raises
 * the start event and advances time with Run, RunUntil or WaitFor. Much of the state touched is
 * static, so Dispose must run before another world is built.
 */
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Storage;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Scenes;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Battle;

/// <summary>
/// The real game scene, headless, over the committed assets: built, started up, and ready for the level to be
/// started by the start event.
/// </summary>
public sealed class RaceWorld : IDisposable
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Captured by field initializers, which run before the constructor body overwrites both
    /// settings; Dispose puts these values back.
    /// </summary>
    private readonly string _previousRoot = Application.ContentRoot;
    private readonly bool _previousDebugKeys = DebugKeys.Enabled;

    public RaceWorld(Action<GameConfig>? tune = null, Action? beforeLoad = null)
    {
        Loop = GameLoop.CreateHeadless();
        Assets.Reset();
        LevelConfigLoader.Reset();
        GameValueConfig.ResetInstance();
        GameEntry.ResetProcessState();
        CanvasBase.ResetRegistry();
        CustomEventManager.Instance.Clear();
        // A fixed seed makes the random draws repeat from run to run.
        GameRandom.Initialize(7);
        DebugKeys.Enabled = false;
        Store = SaveStore.Open(_data.Path);
        LocalArchive.Store = Store;
        Application.ContentRoot = RepoRoot;
        // Runs after the store and content root are in place but before the scene loads, so a test
        // can seed the archive here and the start-up will see it.
        beforeLoad?.Invoke();
        GameScene.Register();
        Load(tune);
    }

    /// <summary>Loads the game scene (again) and waits for its start-up, as the next level does.</summary>
    public void Load(Action<GameConfig>? tune = null)
    {
        var built = false;
        void OnBuilt() => built = true;
        // Subscribed before LoadScene so that a build finishing early is not missed, and removed
        // in the finally block because the event is static and would keep calling this handler.
        GameScene.Built += OnBuilt;
        try
        {
            SceneManager.LoadScene(GameScene.SceneName);
            WaitFor(() => built, "the scene was not built");
        }
        finally
        {
            GameScene.Built -= OnBuilt;
        }

        // Tuning lands after the scene is built but before the wait for start-up. It is skipped
        // when no GameConfig instance exists.
        if (tune is not null && GameConfig.Instance is { } config) tune(config);
        var entry = GameObject.FindObjectOfType<GameEntry>()!;
        WaitFor(() => entry.Startup is { IsCompleted: true }, "the start-up did not finish");
        // IsCompleted is also true for a failed task, so GetResult is called to rethrow the
        // start-up's own exception into the test.
        entry.Startup!.GetAwaiter().GetResult();
        PlayerManager.Instance.SkinsReady?.GetAwaiter().GetResult();
        Loop.StepFrames(2, Frame);
    }

    public const float Frame = 1f / 60f;

    public static string RepoRoot { get; } = FindRoot();

    public GameLoop Loop { get; }

    public SaveStore Store { get; }

    public Player Player => PlayerManager.Instance.player!;

    public Player Rival => PlayerManager.Instance.rival!;

    public CameraManager Camera => CameraManager.Instance;

    /// <summary>Raises the start event as the home screen's button does (no icons).</summary>
    public void Start() => CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnStartBtnClick, null);

    /// <summary>Steps 1/60 s frames until the condition holds; fails the test after <paramref name="maxSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, string what, float maxSeconds = 300f)
    {
        // Two limits apply: game time bounds the scenario, and 30 s of real time bounds a run
        // whose frames are slow.
        var until = Time.GameTime + maxSeconds;
        var realDeadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (Time.GameTime > until || DateTime.UtcNow > realDeadline) throw new TimeoutException(what);
            Loop.Step(Frame);
            // With nothing queued for the main thread, gives up the time slice so that workers can
            // progress.
            if (MainThreadContext.Instance?.PendingCount == 0) Thread.Sleep(0);
        }
    }

    /// <summary>Frames paced by the wall clock while files load on workers.</summary>
    public void WaitFor(Func<bool> condition, string what)
    {
        var realDeadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > realDeadline) throw new TimeoutException(what);
            Loop.Step(Frame);
            Thread.Sleep(1);
        }
    }

    public void Run(float seconds) => Loop.RunFor(seconds, Frame);

    public void Dispose()
    {
        GameLoop.ResetWorld();
        LevelConfigLoader.Reset();
        GameValueConfig.ResetInstance();
        GameEntry.ResetProcessState();
        CanvasBase.ResetRegistry();
        CustomEventManager.Instance.Clear();
        // The archive lets go of the store before the store is closed, and the temporary folder
        // goes last because the store lives in it.
        LocalArchive.ResetStore();
        Store.Dispose();
        DebugKeys.Enabled = _previousDebugKeys;
        Application.ContentRoot = _previousRoot;
        Loop.Dispose();
        _data.Dispose();
    }

    private static string FindRoot()
    {
        // Walks up from the test binaries to the folder holding the solution file. It runs in a
        // static initializer, so a failure reaches the test wrapped in a
        // TypeInitializationException.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pelmora.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
