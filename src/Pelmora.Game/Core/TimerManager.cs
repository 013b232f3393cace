using Pelmora.Engine;

namespace Pelmora.Game.Core;

/// <summary>
/// Drives every timer once per frame from a scene object that survives scene loads. New timers wait in
/// pending lists and join at the start of the next update, so starting a timer from a timer callback is safe.
/// </summary>
public sealed class TimerManager : Behaviour
{
    private readonly LinkedList<Timer> _persistenceTimers = new();
    private readonly LinkedList<Timer> _timers = new();
    private readonly LinkedList<Timer> _timersToAdd = new();
    private readonly LinkedList<Timer> _persistenceTimersToAdd = new();

    /// <summary>Active and pending timers, persistent ones included.</summary>
    internal int Count => _timers.Count + _timersToAdd.Count + _persistenceTimers.Count + _persistenceTimersToAdd.Count;

    internal void Register(Timer timer) =>
        (timer.isPersistence ? _persistenceTimersToAdd : _timersToAdd).AddLast(timer._linkedListNode);

    internal void CancelAll()
    {
        CancelAndEmpty(_timers);
        CancelAndEmpty(_timersToAdd);
    }

    internal void PauseAll()
    {
        foreach (var t in _timers) t.Pause();
        foreach (var t in _timersToAdd) t.Pause();
    }

    internal void ResumeAll()
    {
        foreach (var t in _timers) t.Resume();
        foreach (var t in _timersToAdd) t.Resume();
    }

    protected override void Update()
    {
        UpdateTimers(_timers, _timersToAdd);
        UpdateTimers(_persistenceTimers, _persistenceTimersToAdd);
    }

    protected override void OnDestroy()
    {
        // Timers still holding our lists must be free to join the next manager when restarted.
        Forget(_timers);
        Forget(_timersToAdd);
        Forget(_persistenceTimers);
        Forget(_persistenceTimersToAdd);
    }

    private static void UpdateTimers(LinkedList<Timer> active, LinkedList<Timer> pending)
    {
        while (pending.First is { } added)
        {
            pending.Remove(added);
            active.AddLast(added);
        }

        var node = active.First;
        while (node is not null)
        {
            var timer = node.Value;
            try
            {
                timer.Tick();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            // A callback may have emptied the list (cancel all): then there is nothing left to walk.
            if (!ReferenceEquals(node.List, active)) break;
            var next = node.Next;
            if (timer.isDone)
            {
                timer._isInManager = false;
                active.Remove(node);
            }

            node = next;
        }
    }

    private static void CancelAndEmpty(LinkedList<Timer> list)
    {
        foreach (var t in list)
        {
            t.Cancel();
            t._isInManager = false;
        }

        list.Clear();
    }

    private static void Forget(LinkedList<Timer> list)
    {
        foreach (var t in list) t._isInManager = false;
        list.Clear();
    }
}
