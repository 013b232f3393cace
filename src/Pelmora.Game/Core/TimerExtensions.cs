/*
 * Lets a component start a timer with itself as owner: each method forwards its arguments to the
 * Timer method of the same name and passes the component last. The result comes back unchanged and
 * may be null, so callers that keep it must check. Timers flagged as persistent sit in separate
 * TimerManager lists, which its CancelAll, PauseAll and ResumeAll leave alone.
 */
using Pelmora.Engine;

namespace Pelmora.Game.Core;

/// <summary>Timers owned by a component: they end by themselves when the component is destroyed.</summary>
public static class TimerExtensions
{
    public static DelayTimer? DelayAction(this Component owner, float duration, Action? onComplete, Action<float>? onUpdate = null, bool useRealTime = false) =>
        Timer.DelayAction(duration, onComplete, onUpdate, useRealTime, owner);

    /// <summary>
    /// Takes a whole number of frames instead of seconds, hence no real-time option.
    /// </summary>
    public static DelayFrameTimer? DelayFrameAction(this Component owner, int frame, Action? onComplete, Action<float>? onUpdate = null) =>
        Timer.DelayFrameAction(frame, onComplete, onUpdate, owner);

    /// <summary>
    /// Both trailing flags are bool, so swapping them still compiles; name them at the call, as in
    /// useRealTime: true.
    /// </summary>
    public static LoopTimer? LoopAction(this Component owner, float interval, Action? onComplete, Action<float>? onUpdate = null, bool useRealTime = false, bool executeOnStart = false) =>
        Timer.LoopAction(interval, onComplete, onUpdate, useRealTime, executeOnStart, owner);

    /// <summary>
    /// An int as second argument selects this overload: LoopAction(0.5f, 3, step) passes 3 as
    /// loopCount, and only this form accepts onFinished.
    /// </summary>
    public static LoopTimer? LoopAction(this Component owner, float interval, int loopCount, Action? onComplete, Action<float>? onUpdate = null, Action? onFinished = null, bool useRealTime = false, bool executeOnStart = false) =>
        Timer.LoopAction(interval, loopCount, onComplete, onUpdate, onFinished, useRealTime, executeOnStart, owner);

    public static DelayTimer? PersistenceDelayAction(this Component owner, float duration, Action? onComplete, Action<float>? onUpdate = null, bool useRealTime = false) =>
        Timer.PersistenceDelayAction(duration, onComplete, onUpdate, useRealTime, owner);

    public static DelayFrameTimer? PersistenceDelayFrameAction(this Component owner, int frame, Action? onComplete, Action<float>? onUpdate = null) =>
        Timer.PersistenceDelayFrameAction(frame, onComplete, onUpdate, owner);

    /// <summary>
    /// The loading screen animates its dots through this overload, with a 0.35 interval and real
    /// time.
    /// </summary>
    public static LoopTimer? PersistenceLoopAction(this Component owner, float interval, Action? onComplete, Action<float>? onUpdate = null, bool useRealTime = false, bool executeOnStart = false) =>
        Timer.PersistenceLoopAction(interval, onComplete, onUpdate, useRealTime, executeOnStart, owner);

    public static LoopTimer? PersistenceLoopAction(this Component owner, float interval, int loopCount, Action? onComplete, Action<float>? onUpdate = null, Action? onFinished = null, bool useRealTime = false, bool executeOnStart = false) =>
        Timer.PersistenceLoopAction(interval, loopCount, onComplete, onUpdate, onFinished, useRealTime, executeOnStart, owner);
}
