using Pelmora.Engine.Backends;
using Pelmora.Engine.Backends.Headless;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine;

/// <summary>
/// Owns the frame: clock, input, posted work, scene loads, Start/Update/LateUpdate, engine services,
/// drawing and end-of-frame destruction. One loop per process (tests make one per test).
/// </summary>
public sealed class GameLoop : IDisposable
{
    private readonly SynchronizationContext? _previousContext;
    private readonly List<(float AtGameTime, string Path, TaskCompletionSource<bool> Done)> _screenshots = new();
    private readonly float _fixedStep;

    public GameLoop(IPlatform platform, PlatformOptions? options = null)
    {
        Platform = platform;
        _previousContext = SynchronizationContext.Current;
        Context = MainThreadContext.Install();
        Current = this;
        options ??= new PlatformOptions();
        _fixedStep = options.FixedStep;
        platform.Initialize(options);
        Application.IsHeadless = platform.IsHeadless;
    }

    public static GameLoop? Current { get; private set; }

    public IPlatform Platform { get; }

    public MainThreadContext Context { get; }

    /// <summary>Draw into null graphics in headless runs too (off by default: nothing would be seen).</summary>
    public bool DrawWhenHeadless { get; set; }

    /// <summary>
    /// Wait at the start of each frame for the jobs of <see cref="BackgroundWork"/> that are still out, so what
    /// they load lands on a frame fixed by the game alone (headless runs of the App: same seed, same game).
    /// </summary>
    public bool SettleBackgroundWork { get; set; }

    /// <summary>Raised after each frame's work, before destruction; the App uses it for autoplay.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised once the backend has paced and polled, as the frame's own work begins (frame statistics).</summary>
    public event Action? FrameStarted;

    /// <summary>A headless loop with a fresh world; the usual way tests start.</summary>
    public static GameLoop CreateHeadless(PlatformOptions? options = null)
    {
        ResetWorld();
        return new GameLoop(new HeadlessPlatform(), options);
    }

    /// <summary>Puts every piece of process-wide state back to what a fresh process has (see <see cref="World"/>).</summary>
    public static void ResetWorld() => World.Reset();

    /// <summary>Runs one frame; <paramref name="realDelta"/> overrides the backend's clock (tests).</summary>
    public void Step(float? realDelta = null)
    {
        // The stepping thread is the game's main thread: its frames run under the loop's context (see ReclaimThread).
        if (!ReferenceEquals(SynchronizationContext.Current, Context)) SynchronizationContext.SetSynchronizationContext(Context);
        if (SettleBackgroundWork && BackgroundWork.InFlight > 0 && !BackgroundWork.WaitIdle(TimeSpan.FromSeconds(10)))
            Log.Warning("background work is still running after 10 s; the frame goes on without it");
        var measured = Platform.BeginFrame();
        // The first frame's measured time is all the set-up before it (up to the clamp); it takes the fixed step,
        // so a screenshot or a quit at a game time lands on the frame a player would see then.
        if (Time.FrameCount == 0 && realDelta is null) measured = _fixedStep;
        Time.Advance(realDelta ?? measured);
        if (FrameStarted is not null)
        {
            try { FrameStarted.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
        }

        Context.Pump();
        SceneManager.ProcessPendingLoads();
        FrameServices.Tick(FramePhase.EarlyUpdate);
        EngineRuntime.RunStarts();
        EngineRuntime.RunUpdate(late: false);
        FrameServices.Tick(FramePhase.AfterUpdate);
        EngineRuntime.RunUpdate(late: true);
        FrameServices.Tick(FramePhase.PreRender);
        Platform.Audio.Update();

        if (!Platform.IsHeadless || DrawWhenHeadless)
        {
            Platform.BeginDraw();
            RenderQueue.Render(Platform.Graphics);
        }

        Platform.EndFrame();
        TakeDueScreenshots();
        try { FrameEnded?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
        EngineRuntime.ProcessDestroyQueue();
    }

    /// <summary>
    /// Puts the loop's context back on the calling thread when that is the loop's main thread and the host has put
    /// another one on it since the loop was made (a test runner wraps each test in a context that waits for every
    /// callback posted through it). What the main thread awaits then resumes from the loop's own queue, which only
    /// this loop pumps, and nothing outside is left waiting on work that the loop, once gone, never runs.
    /// </summary>
    internal void ReclaimThread()
    {
        if (Context.IsMainThread && !ReferenceEquals(SynchronizationContext.Current, Context)) SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary><see cref="ReclaimThread"/> for the running loop, if any (the engine's asynchronous entry points call it).</summary>
    internal static void ReclaimMainThread() => Current?.ReclaimThread();

    /// <summary>Steps frames until the game time has advanced by <paramref name="seconds"/>.</summary>
    public void RunFor(float seconds, float? step = null)
    {
        var until = Time.GameTimeAsDouble + seconds;
        var guard = 0;
        while (Time.GameTimeAsDouble < until - 1e-5 && guard++ < 10_000_000)
        {
            Step(step);
            if (Time.TimeScale == 0f && step is null && guard > 100_000) break;
        }
    }

    public void StepFrames(int frames, float? step = null)
    {
        for (var i = 0; i < frames; i++) Step(step);
    }

    /// <summary>Runs until the window closes, the game quits, or <paramref name="quitAfter"/> game seconds pass.</summary>
    public void Run(float? quitAfter = null)
    {
        while (!Platform.ShouldClose && !Application.QuitRequested)
        {
            if (quitAfter.HasValue && Time.GameTimeAsDouble >= quitAfter.Value && Time.UnscaledTimeAsDouble >= quitAfter.Value) break;
            Step();
        }
    }

    /// <summary>Saves a PNG of the frame drawn once game time reaches <paramref name="atGameTime"/>.</summary>
    public Task<bool> ScreenshotAt(float atGameTime, string path)
    {
        var tcs = new TaskCompletionSource<bool>();
        _screenshots.Add((atGameTime, path, tcs));
        return tcs.Task;
    }

    public void Dispose()
    {
        Platform.Dispose();
        if (ReferenceEquals(Current, this)) Current = null;
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }

    private void TakeDueScreenshots()
    {
        for (var i = _screenshots.Count - 1; i >= 0; i--)
        {
            var (at, path, done) = _screenshots[i];
            if (Time.GameTimeAsDouble < at) continue;
            _screenshots.RemoveAt(i);
            bool ok;
            try { ok = Platform.SaveScreenshot(path); }
            catch (Exception e)
            {
                Log.Error($"screenshot to {path} failed: {e.Message}");
                ok = false;
            }

            if (ok) Log.Info($"screenshot saved to {path}");
            done.TrySetResult(ok);
        }
    }
}
