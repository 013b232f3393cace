namespace Pelmora.Engine.Tweens;

/// <summary>
/// An animation over time: a value tween or a sequence of them. Tweens start playing on the frame they are
/// created and are advanced by <see cref="TweenManager"/>; the fluent settings live in <see cref="TweenFluent"/>.
/// A tween nested in a <see cref="Sequence"/> is driven by that sequence and ignores its own controls.
/// </summary>
public abstract class Tween
{
    // Past this many loop ends in one step we stop firing per-loop callbacks and jump; a tiny interval
    // after a long stall must not freeze the frame.
    private const int MaxLoopEndsPerStep = 1000;

    // Options are set through the methods below (the fluent settings in TweenFluent call them); the state a
    // sequence or the manager needs is read through the internal properties.
    private protected float _duration;
    private protected Ease _ease;
    private int _loops = 1;
    private LoopType _loopType = LoopType.Restart;
    private float _delay;
    private bool _unscaled;
    private protected bool _speedBased;
    private bool _autoKill = true;
    private object? _target;
    private protected Sequence? _parent;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;

    private protected bool _killed;
    private protected bool _started;
    private bool _complete;
    private bool _playing = true;
    private float _delayLeft;
    private float _elapsed;
    private int _completedLoops;

    // Bumped whenever a callback may have reset or killed the tween under our feet (Restart, Kill), so a
    // step in progress notices and stops instead of carrying on with stale state.
    private protected int _version;

    private protected Tween(Ease defaultEase, float duration)
    {
        _ease = defaultEase;
        _duration = duration;
        TweenManager.Add(this);
    }

    /// <summary>False once killed (by hand, by target, by auto-kill after completion, or with its target destroyed).</summary>
    public bool IsActive => !_killed;

    /// <summary>Active, not paused and not yet complete.</summary>
    public bool IsPlaying => !_killed && _playing && !_complete;

    public bool IsComplete => _complete;

    /// <summary>Time played, across loops, delay excluded.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Length of one loop in seconds. Speed-based tweens hold their speed here until they start.</summary>
    public float Duration => _duration;

    public int Loops => _loops;

    public int CompletedLoops => _completedLoops;

    public float Delay => _delay;

    public object? Target => _target;

    public bool IsUnscaled => _unscaled;

    public bool IsNested => _parent is not null;

    internal bool IsInfinite => _loops < 0;

    internal bool IsKilled => _killed;

    internal bool IsStarted => _started;

    internal Sequence? Parent => _parent;

    // ---- options -------------------------------------------------------------------------------

    internal void SetEaseOption(Ease ease) => _ease = ease;

    internal void SetLoopsOption(int loops, LoopType loopType)
    {
        if (_started)
        {
            Log.Warning("loops cannot change once a tween has started");
            return;
        }

        if (_parent is not null && loops < 0) loops = 1;
        _loops = loops < 0 ? -1 : System.Math.Max(1, loops);
        _loopType = loopType;
    }

    internal void SetUnscaledOption(bool unscaled) => _unscaled = unscaled;

    internal void SetDelayOption(float delay)
    {
        if (!_started) SetDelayBeforeStart(MathF.Max(0f, delay));
    }

    internal void SetTargetOption(object? target) => _target = target;

    internal void SetSpeedBasedOption(bool speedBased)
    {
        if (!_started) _speedBased = speedBased;
    }

    internal void SetAutoKillOption(bool autoKill) => _autoKill = autoKill;

    internal void SetOnStart(Action? callback) => _onStart = callback;

    internal void SetOnUpdate(Action? callback) => _onUpdate = callback;

    internal void SetOnStepComplete(Action? callback) => _onStepComplete = callback;

    internal void SetOnComplete(Action? callback) => _onComplete = callback;

    internal void SetOnKill(Action? callback) => _onKill = callback;

    /// <summary>Hands this tween to a sequence, which plays it from then on (an endless one plays once there).</summary>
    internal void AdoptInto(Sequence parent)
    {
        if (IsInfinite) _loops = 1;
        _parent = parent;
    }

    /// <summary>Delay plus every loop; what this tween occupies inside a sequence.</summary>
    internal float FullDuration => IsInfinite ? float.PositiveInfinity : _delay + _duration * _loops;

    internal bool TargetDestroyed => _target switch
    {
        Component c => !Component.IsAlive(c),
        GameObject g => !GameObject.IsAlive(g),
        _ => false,
    };

    internal void SetDelayBeforeStart(float delay)
    {
        _delay = delay;
        _delayLeft = delay;
    }

    internal void SetPlaying(bool playing)
    {
        if (_killed || _parent is not null) return;
        _playing = playing;
    }

    /// <summary>Stops the tween for good. With <paramref name="complete"/> it first jumps to its end (finite loops only).</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !IsInfinite && !_complete)
        {
            CompleteNow();
            if (_killed) return;
        }

        _killed = true;
        _version++;
        Fire(_onKill);
        OnKilled(silent: false);
    }

    /// <summary>Jumps to the end, firing the callbacks on the way. Endless and nested tweens ignore it.</summary>
    public void Complete()
    {
        if (_killed || _complete || IsInfinite || _parent is not null) return;
        CompleteNow();
    }

    /// <summary>Plays again from the start (and its delay). A killed tween stays dead: keep it with SetAutoKill(false).</summary>
    public void Restart()
    {
        if (_killed || _parent is not null) return;
        _version++;
        _elapsed = 0f;
        _completedLoops = 0;
        _complete = false;
        _delayLeft = _delay;
        _playing = true;
        if (_started) Rewind();
    }

    /// <summary>One frame for a top-level tween.</summary>
    internal void Advance(float dt)
    {
        if (_killed || !_playing || _complete) return;
        if (TargetDestroyed)
        {
            KillSilently();
            return;
        }

        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        GotoElapsed(_elapsed + dt);
    }

    /// <summary>Moves forward to <paramref name="target"/> seconds of play, firing start, loop and completion callbacks.</summary>
    internal void GotoElapsed(float target)
    {
        var version = _version;
        if (!_started)
        {
            _started = true;
            Startup();
            if (!Fired(_onStart, version)) return;
        }

        var d = _duration;
        if (d <= 0f)
        {
            // Nothing to play: render the end at once and finish.
            _elapsed = 0f;
            _completedLoops = IsInfinite ? 1 : _loops;
            Render(0f, 0, backwards: false, atLoopEnd: true);
            if (!Still(version)) return;
            if (!Fired(_onUpdate, version)) return;
            if (!Fired(_onStepComplete, version)) return;
            Finish();
            return;
        }

        if (!IsInfinite) target = System.Math.Min(target, d * _loops);
        if (target < _elapsed) target = _elapsed;
        _elapsed = target;

        var loopEnds = 0;
        while (true)
        {
            var loopStart = _completedLoops * d;
            if (target >= loopStart + d && (IsInfinite || _completedLoops < _loops))
            {
                if (loopEnds++ == MaxLoopEndsPerStep)
                {
                    _completedLoops = (int)System.Math.Min(int.MaxValue - 1L, (long)(target / d));
                    if (!IsInfinite && _completedLoops >= _loops) _completedLoops = _loops - 1;
                    BeginLoop();
                    continue;
                }

                var index = _completedLoops;
                Render(d, index, IsBackwards(index), atLoopEnd: true);
                if (!Still(version)) return;
                _completedLoops++;
                if (!IsInfinite && _completedLoops >= _loops)
                {
                    if (!Fired(_onUpdate, version)) return;
                    if (!Fired(_onStepComplete, version)) return;
                    Finish();
                    return;
                }

                if (!Fired(_onStepComplete, version)) return;
                BeginLoop();
                continue;
            }

            Render(target - loopStart, _completedLoops, IsBackwards(_completedLoops), atLoopEnd: false);
            if (!Still(version)) return;
            Fire(_onUpdate);
            return;
        }
    }

    /// <summary>Back to the state before the first loop, keeping captured start values (sequence loops use it).</summary>
    internal void ResetForParentLoop()
    {
        _elapsed = 0f;
        _completedLoops = 0;
        _complete = false;
        BeginLoop();
    }

    internal void RewindFromParent() => Rewind();

    internal void KillSilently()
    {
        if (_killed) return;
        _killed = true;
        _version++;
        OnKilled(silent: true);
    }

    /// <summary>Captures start values; called once, when the tween first plays.</summary>
    private protected virtual void Startup()
    {
    }

    /// <summary>Applies the state at <paramref name="local"/> seconds into loop <paramref name="loopIndex"/>.</summary>
    private protected abstract void Render(float local, int loopIndex, bool backwards, bool atLoopEnd);

    /// <summary>A new loop is about to play.</summary>
    private protected virtual void BeginLoop()
    {
    }

    /// <summary>Restart is putting everything back to the start: show the start state again.</summary>
    private protected virtual void Rewind()
    {
    }

    private protected virtual void OnKilled(bool silent)
    {
    }

    private bool IsBackwards(int loopIndex) => _loopType == LoopType.Yoyo && (loopIndex & 1) == 1;

    private void CompleteNow()
    {
        _delayLeft = 0f;
        GotoElapsed(float.MaxValue);
    }

    private void Finish()
    {
        var version = _version;
        _complete = true;
        if (!Fired(_onComplete, version)) return;
        if (_autoKill && _parent is null) Kill();
    }

    /// <summary>Whether nothing reset or killed the tween since <paramref name="version"/> was read.</summary>
    private protected bool Still(int version) => version == _version;

    /// <summary>Runs a callback; false when it reset or killed the tween, so the step in progress must stop.</summary>
    private protected bool Fired(Action? callback, int version)
    {
        Fire(callback);
        return version == _version;
    }

    /// <summary>A failing callback is the caller's bug, not a reason to stop the animation system.</summary>
    internal static void Fire(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
