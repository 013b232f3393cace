/*
 * Runs a one-shot delay on game time or real time. The Restart overloads replace settings before
 * the base restart re-arms the timer, and Tick compares the chosen clock with start plus duration.
 */
using Pelmora.Engine;

namespace Pelmora.Game.Core;

/// <summary>Fires once, <see cref="Timer.duration"/> seconds after it was started.</summary>
public sealed class DelayTimer : Timer
{
    internal DelayTimer(float duration, Action? onComplete, Action<float>? onUpdate, bool usesRealTime, bool isPersistence, Component? autoDestroyOwner)
        : base(duration, onComplete, onUpdate, usesRealTime, isPersistence, autoDestroyOwner)
    {
    }

    public void Restart(float newDuration)
    {
        duration = newDuration;
        Restart();
    }

    public void Restart(bool newUseRealTime)
    {
        // Must precede Restart(), which reads the start time from the clock this flag selects.
        usesRealTime = newUseRealTime;
        Restart();
    }

    public void Restart(float newDuration, bool newUseRealTime)
    {
        duration = newDuration;
        usesRealTime = newUseRealTime;
        Restart();
    }

    public void Restart(float newDuration, Action? newOnComplete, Action<float>? newOnUpdate, bool newUseRealTime)
    {
        duration = newDuration;
        // Null removes the previous callback rather than keeping it.
        _onComplete = newOnComplete;
        _onUpdate = newOnUpdate;
        usesRealTime = newUseRealTime;
        Restart();
    }

    protected internal override void Tick()
    {
        if (!CheckUpdate()) return;
        if (!InvokeUpdate(GetTimeElapsed())) return;
        // An update callback that restarts the timer moves _startTime, so this test then waits a
        // full new duration.
        if (GetWorldTime() >= _startTime + duration)
        {
            // Set before the callback, so a Restart() made inside it can clear the flag and keep
            // the timer running.
            isCompleted = true;
            InvokeComplete();
        }
    }
}
