/*
 * Counts a one-shot delay in frames by replacing the base clock with the frame counter, so
 * duration and elapsed time are frame counts too. Each Restart overload stores its new values,
 * then lets the base restart re-arm the timer.
 */
using Pelmora.Engine;

namespace Pelmora.Game.Core;

/// <summary>Fires once, a number of frames after it was started; its world time is the frame counter.</summary>
public sealed class DelayFrameTimer : Timer
{
    internal DelayFrameTimer(int frames, Action? onComplete, Action<float>? onUpdate, bool isPersistence, Component? autoDestroyOwner)
        : base(frames, onComplete, onUpdate, false, isPersistence, autoDestroyOwner)
    {
    }

    public void Restart(int newFrame)
    {
        duration = newFrame;
        Restart();
    }

    public void Restart(int newFrame, Action? newOnComplete, Action<float>? newOnUpdate)
    {
        duration = newFrame;
        _onComplete = newOnComplete;
        _onUpdate = newOnUpdate;
        Restart();
    }

    protected override float GetWorldTime() => Time.FrameCount;

    protected internal override void Tick()
    {
        if (!CheckUpdate()) return;
        if (!InvokeUpdate(GetTimeElapsed())) return;
        // Started at frame 100 with duration 3, it fires at frame 103, since 103 >= 102.9999.
        if (GetWorldTime() >= _startTime + duration - 0.0001f)
        {
            isCompleted = true;
            InvokeComplete();
        }
    }
}
