/*
 * Holds a delay and a task set through Arm, counts the delay down in Update, then runs the task
 * and destroys this component, not its object.
 */
using Pelmora.Engine;

namespace Pelmora.Sdk.Utils;

/// <summary>The frame-loop half of <see cref="ShortcutExtensions.Schedule"/>: counts game time, runs once, removes itself.</summary>
public sealed class ScheduledTask : Behaviour
{
    private Action? _task;
    private float _remaining;

    internal void Arm(float delay, Action task)
    {
        _remaining = Math.Max(0f, delay);
        _task = task;
    }

    protected override void Update()
    {
        if (_task is null) return;
        _remaining -= Time.DeltaTime;
        if (_remaining > 0f) return;
        var task = _task;
        // Cleared before the call, so a later Update returns early.
        _task = null;
        GameObject.Destroy(this);
        try { task(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
