using Pelmora.Engine;

namespace Pelmora.Game.Core;

/// <summary>
/// Fires every <see cref="Timer.duration"/> seconds, forever or a given number of times. A late frame does not
/// shift the schedule: missed periods are caught up, one per frame.
/// </summary>
public sealed class LoopTimer : Timer
{
    private bool _executeOnStart;
    private int? _loopCount;
    private Action? _onFinished;
    private int _timer;

    internal LoopTimer(float interval, int? loopCount, Action? onComplete, Action<float>? onUpdate, Action? onFinished, bool usesRealTime, bool executeOnStart, bool isPersistence, Component? autoDestroyOwner)
        : base(interval, onComplete, onUpdate, usesRealTime, isPersistence, autoDestroyOwner)
    {
        _loopCount = loopCount;
        _onFinished = onFinished;
        _executeOnStart = executeOnStart;
        if (_executeOnStart) FirePeriod();
    }

    /// <summary>Periods fired since the last (re)start.</summary>
    public int FiredCount => _timer;

    /// <summary>Empty for an endless loop.</summary>
    public int? LoopCount => _loopCount;

    /// <summary>Re-arms as an endless loop (any count and finish callback are dropped).</summary>
    public void Restart(float interval, Action? onComplete, Action<float>? onUpdate, bool useRealTime, bool executeOnStart)
    {
        duration = interval;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        usesRealTime = useRealTime;
        _executeOnStart = executeOnStart;
        _loopCount = null;
        _onFinished = null;
        Restart();
    }

    public void Restart(float interval, int loopCount, Action? onComplete, Action<float>? onUpdate, Action? onFinished, bool useRealTime, bool executeOnStart)
    {
        duration = interval;
        _loopCount = loopCount;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        _onFinished = onFinished;
        usesRealTime = useRealTime;
        _executeOnStart = executeOnStart;
        Restart();
    }

    protected internal override void Tick()
    {
        if (!CheckUpdate()) return;
        if (!InvokeUpdate(GetTimeElapsed())) return;
        var now = GetWorldTime();
        var over = now - (_startTime + duration);
        if (over < 0f) return;

        var restarts = _restartCount;
        FirePeriod();
        // The next period counts from the end of this one, not from now.
        if (!isCompleted && restarts == _restartCount) _startTime = now - over;
    }

    protected override void OnRestart()
    {
        _timer = 0;
        if (_executeOnStart) FirePeriod();
    }

    private void FirePeriod()
    {
        if (_loopCount is null)
        {
            InvokeComplete();
            return;
        }

        _timer++;
        InvokeComplete();
        if (_timer >= _loopCount.Value)
        {
            isCompleted = true;
            SafeInvoke(_onFinished);
        }
    }
}
