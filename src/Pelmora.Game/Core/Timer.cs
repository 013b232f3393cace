using Pelmora.Engine;

namespace Pelmora.Game.Core;

/// <summary>
/// A frame-driven timer: one-shot delays in game time, real time or frames, and repeating loops. Timers can
/// be paused, resumed, cancelled and restarted, and end by themselves when their owner component is destroyed.
/// Persistent timers are left alone by the "all timers" operations.
/// </summary>
public abstract class Timer
{
    private static TimerManager? _manager;

    internal bool _isInManager;
    protected Action? _onComplete;
    protected Action<float>? _onUpdate;
    protected float _startTime;
    protected float _lastUpdateTime;
    private float? _timeElapsedBeforeCancel;
    private float? _timeElapsedBeforePause;
    private float? _timeElapsedBeforeAutoDestroy;
    private readonly Component? _autoDestroyOwner;
    private readonly bool _hasAutoDestroyOwner;

    // Made once with the timer and reused on every registration, so registering and dropping never allocate.
    internal readonly LinkedListNode<Timer> _linkedListNode;

    // Counts restarts, so a loop step can tell its callback restarted the timer and not undo that.
    private protected int _restartCount;

    protected Timer(float duration, Action? onComplete, Action<float>? onUpdate, bool usesRealTime, bool isPersistence, Component? autoDestroyOwner)
    {
        this.duration = duration;
        this.usesRealTime = usesRealTime;
        this.isPersistence = isPersistence;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        _autoDestroyOwner = autoDestroyOwner;
        _hasAutoDestroyOwner = autoDestroyOwner is not null;
        _linkedListNode = new LinkedListNode<Timer>(this);
    }

    /// <summary>Delay or loop interval in seconds; for frame timers a number of frames.</summary>
    public float duration { get; protected set; }

    public bool isPersistence { get; }

    public bool isCompleted { get; protected set; }

    public bool usesRealTime { get; protected set; }

    public bool isPaused => _timeElapsedBeforePause.HasValue;

    public bool isCancelled => _timeElapsedBeforeCancel.HasValue;

    public bool isDone => isCompleted || isCancelled || isOwnerDestroyed;

    /// <summary>True only when an owner was given and it no longer exists; the elapsed time is frozen the first time.</summary>
    public bool isOwnerDestroyed
    {
        get
        {
            if (!_hasAutoDestroyOwner || Component.IsAlive(_autoDestroyOwner)) return false;
            _timeElapsedBeforeAutoDestroy ??= _timeElapsedBeforeCancel ?? _timeElapsedBeforePause ?? GetWorldTime() - _startTime;
            return true;
        }
    }

    internal bool IsInManager => _isInManager;

    internal static TimerManager Manager
    {
        get
        {
            if (!Component.IsAlive(_manager) || !_manager!.IsActiveAndEnabled)
            {
                // The world may have been torn down (a test reset): find a survivor or make a new one. A switched-off
                // manager never updates, so timers given to it would never run.
                _manager = GameObject.FindObjectsOfType<TimerManager>().FirstOrDefault(m => m.IsActiveAndEnabled)
                           ?? new GameObject("TimerManager").AddComponent<TimerManager>();
                GameObject.DontDestroyOnLoad(_manager.GameObject);
            }

            return _manager!;
        }
    }

    internal static bool HasManager => Component.IsAlive(_manager);

    // ---- creation ---------------------------------------------------------------------------

    public static DelayTimer? DelayAction(float duration, Action? onComplete, Action<float>? onUpdate = null, bool useRealTime = false, Component? autoDestroyOwner = null) =>
        CreateDelay(duration, onComplete, onUpdate, useRealTime, autoDestroyOwner, persistent: false);

    public static DelayFrameTimer? DelayFrameAction(int frame, Action? onComplete, Action<float>? onUpdate = null, Component? autoDestroyOwner = null) =>
        CreateDelayFrame(frame, onComplete, onUpdate, autoDestroyOwner, persistent: false);

    /// <summary>An endless loop: <paramref name="onComplete"/> fires every <paramref name="interval"/>.</summary>
    public static LoopTimer? LoopAction(float interval, Action? onComplete, Action<float>? onUpdate = null, bool useRealTime = false, bool executeOnStart = false, Component? autoDestroyOwner = null) =>
        CreateLoop(interval, onComplete, onUpdate, useRealTime, executeOnStart, autoDestroyOwner, persistent: false);

    /// <summary>A counted loop: <paramref name="onFinished"/> follows the last of <paramref name="loopCount"/> periods.</summary>
    public static LoopTimer? LoopAction(float interval, int loopCount, Action? onComplete, Action<float>? onUpdate = null, Action? onFinished = null, bool useRealTime = false, bool executeOnStart = false, Component? autoDestroyOwner = null) =>
        CreateCountedLoop(interval, loopCount, onComplete, onUpdate, onFinished, useRealTime, executeOnStart, autoDestroyOwner, persistent: false);

    public static DelayTimer? PersistenceDelayAction(float duration, Action? onComplete, Action<float>? onUpdate = null, bool useRealTime = false, Component? autoDestroyOwner = null) =>
        CreateDelay(duration, onComplete, onUpdate, useRealTime, autoDestroyOwner, persistent: true);

    public static DelayFrameTimer? PersistenceDelayFrameAction(int frame, Action? onComplete, Action<float>? onUpdate = null, Component? autoDestroyOwner = null) =>
        CreateDelayFrame(frame, onComplete, onUpdate, autoDestroyOwner, persistent: true);

    public static LoopTimer? PersistenceLoopAction(float interval, Action? onComplete, Action<float>? onUpdate = null, bool useRealTime = false, bool executeOnStart = false, Component? autoDestroyOwner = null) =>
        CreateLoop(interval, onComplete, onUpdate, useRealTime, executeOnStart, autoDestroyOwner, persistent: true);

    public static LoopTimer? PersistenceLoopAction(float interval, int loopCount, Action? onComplete, Action<float>? onUpdate = null, Action? onFinished = null, bool useRealTime = false, bool executeOnStart = false, Component? autoDestroyOwner = null) =>
        CreateCountedLoop(interval, loopCount, onComplete, onUpdate, onFinished, useRealTime, executeOnStart, autoDestroyOwner, persistent: true);

    // ---- control ----------------------------------------------------------------------------

    public static void Restart(Timer? timer) => timer?.Restart();

    public static void Cancel(Timer? timer) => timer?.Cancel();

    public static void Pause(Timer? timer) => timer?.Pause();

    public static void Resume(Timer? timer) => timer?.Resume();

    /// <summary>Cancels every non-persistent timer; does nothing before the manager exists.</summary>
    public static void CancelAllRegisteredTimers()
    {
        if (HasManager) _manager!.CancelAll();
    }

    public static void PauseAllRegisteredTimers()
    {
        if (HasManager) _manager!.PauseAll();
    }

    public static void ResumeAllRegisteredTimers()
    {
        if (HasManager) _manager!.ResumeAll();
    }

    /// <summary>Re-arms the timer from now; a dropped timer joins the manager again. Nothing happens once the owner is gone.</summary>
    public void Restart()
    {
        if (isOwnerDestroyed) return;
        isCompleted = false;
        _startTime = _lastUpdateTime = GetWorldTime();
        _timeElapsedBeforeCancel = null;
        _timeElapsedBeforePause = null;
        _timeElapsedBeforeAutoDestroy = null;
        _restartCount++;
        OnRestart();
        Register();
    }

    public void Cancel()
    {
        if (isDone) return;
        _timeElapsedBeforeCancel = GetTimeElapsed();
        _timeElapsedBeforePause = null;
    }

    public void Pause()
    {
        if (isPaused || isDone) return;
        _timeElapsedBeforePause = GetTimeElapsed();
    }

    public void Resume()
    {
        if (!isPaused || isDone) return;
        _timeElapsedBeforePause = null;
    }

    // ---- queries ----------------------------------------------------------------------------

    public float GetTimeElapsed()
    {
        if (isCompleted) return duration;
        if (_timeElapsedBeforeCancel.HasValue) return _timeElapsedBeforeCancel.Value;
        if (_timeElapsedBeforePause.HasValue) return _timeElapsedBeforePause.Value;
        if (isOwnerDestroyed) return _timeElapsedBeforeAutoDestroy!.Value;
        return GetWorldTime() - _startTime;
    }

    public float GetTimeRemaining() => duration - GetTimeElapsed();

    // A zero interval (allowed for endless loops) would divide by zero: such a timer counts as always due.
    public float GetRatioComplete() => duration > 0f ? GetTimeElapsed() / duration : 1f;

    public float GetRatioRemaining() => duration > 0f ? (duration - GetTimeElapsed()) / duration : 0f;

    // ---- overridable steps --------------------------------------------------------------------

    protected virtual float GetWorldTime() => usesRealTime ? Time.RealtimeSinceStartup : Time.GameTime;

    /// <summary>One frame's advance; called by the manager.</summary>
    protected internal abstract void Tick();

    protected virtual void OnRestart()
    {
    }

    /// <summary>
    /// The common first step of every tick: false when nothing should advance. A paused timer pushes its start
    /// forward by the frame's span, so the paused time never counts.
    /// </summary>
    protected bool CheckUpdate()
    {
        if (isDone) return false;
        var now = GetWorldTime();
        if (isPaused)
        {
            _startTime += now - _lastUpdateTime;
            _lastUpdateTime = now;
            return false;
        }

        _lastUpdateTime = now;
        return true;
    }

    /// <summary>
    /// Calls the update callback; false when that callback cancelled or paused the timer (or its owner went), so a
    /// timer stopped from its own update on the frame it is due does not fire after all.
    /// </summary>
    protected bool InvokeUpdate(float elapsed)
    {
        SafeInvoke(_onUpdate, elapsed);
        return !isDone && !isPaused;
    }

    protected void InvokeComplete() => SafeInvoke(_onComplete);

    protected static void SafeInvoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }

    protected static void SafeInvoke(Action<float>? callback, float value)
    {
        if (callback is null) return;
        try { callback(value); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Starts the clock and queues the timer; it joins the active list at the manager's next update.</summary>
    private protected void Arm()
    {
        _startTime = _lastUpdateTime = GetWorldTime();
        Register();
    }

    private void Register()
    {
        if (_isInManager) return;
        _isInManager = true;
        Manager.Register(this);
    }

    private static DelayTimer? CreateDelay(float duration, Action? onComplete, Action<float>? onUpdate, bool useRealTime, Component? owner, bool persistent)
    {
        if (onComplete is null && onUpdate is null) return null;
        if (duration <= 0f)
        {
            SafeInvoke(onUpdate, 0f);
            SafeInvoke(onComplete);
            return null;
        }

        var timer = new DelayTimer(duration, onComplete, onUpdate, useRealTime, persistent, owner);
        timer.Arm();
        return timer;
    }

    private static DelayFrameTimer? CreateDelayFrame(int frame, Action? onComplete, Action<float>? onUpdate, Component? owner, bool persistent)
    {
        if (onComplete is null && onUpdate is null) return null;
        if (frame <= 0)
        {
            SafeInvoke(onUpdate, 0f);
            SafeInvoke(onComplete);
            return null;
        }

        var timer = new DelayFrameTimer(frame, onComplete, onUpdate, persistent, owner);
        timer.Arm();
        return timer;
    }

    private static LoopTimer? CreateLoop(float interval, Action? onComplete, Action<float>? onUpdate, bool useRealTime, bool executeOnStart, Component? owner, bool persistent)
    {
        if (onComplete is null && onUpdate is null) return null;
        var timer = new LoopTimer(interval, null, onComplete, onUpdate, null, useRealTime, executeOnStart, persistent, owner);
        timer.Arm();
        return timer;
    }

    private static LoopTimer? CreateCountedLoop(float interval, int loopCount, Action? onComplete, Action<float>? onUpdate, Action? onFinished, bool useRealTime, bool executeOnStart, Component? owner, bool persistent)
    {
        if (onComplete is null && onUpdate is null && onFinished is null) return null;
        if (loopCount <= 0)
        {
            SafeInvoke(onFinished);
            return null;
        }

        var timer = new LoopTimer(interval, loopCount, onComplete, onUpdate, onFinished, useRealTime, executeOnStart, persistent, owner);
        timer.Arm();
        return timer;
    }
}
