/*
 * Drives component lifecycles for the whole process from static lists. Activate wakes a component
 * and passes enabled behaviours to Enable, which puts them in Running and, until started, in
 * PendingStart. Each frame GameLoop calls RunStarts, RunUpdate twice and finally
 * ProcessDestroyQueue, so Start comes before the first Update and queued destruction waits for the
 * frame's end. The lists have no locks, so calls belong on the main thread.
 */
namespace Pelmora.Engine;

/// <summary>
/// Process-wide bookkeeping of the scene graph: every live object, the behaviours that receive frame
/// calls, pending Start calls and the end-of-frame destroy queue.
/// </summary>
internal static class EngineRuntime
{
    private static readonly List<GameObject> Objects = new();
    private static readonly List<Behaviour> Running = new();
    private static readonly List<Behaviour> PendingStart = new();
    private static readonly List<object> DestroyQueue = new();
    private static Behaviour[] _buffer = new Behaviour[64];
    private static int _destroyedSinceSweep;

    internal static void TrackCreated(GameObject go) => Objects.Add(go);

    internal static IEnumerable<GameObject> AllObjects()
    {
        // Indexing instead of foreach lets callers create objects while enumerating, which would
        // invalidate a list enumerator; objects appended meanwhile are visited too.
        for (var i = 0; i < Objects.Count; i++)
        {
            var go = Objects[i];
            if (!go.IsDestroyed) yield return go;
        }
    }

    internal static int RunningCount => Running.Count;

    /// <summary>Awake (once) and, when enabled, OnEnable for a component whose object became active.</summary>
    internal static void Activate(Component c)
    {
        if (c.IsDestroyed || c is Transform) return;
        if (!c.Awoken)
        {
            // Set before the call so that an Awake which leads back here, for example by toggling
            // its object, does not run twice.
            c.Awoken = true;
            Guard(c, static x => x.CallAwake(), "Awake");
        }

        // Tested again after Awake, which may have disabled the behaviour or deactivated its
        // object.
        if (c is Behaviour b && b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) Enable(b);
    }

    internal static void Enable(Behaviour b)
    {
        if (b.IsRunning || b.IsDestroyed) return;
        b.IsRunning = true;
        Running.Add(b);
        // Disabling and enabling again before the first Start adds a second entry; RunStarts skips
        // it because Started is set by then.
        if (!b.Started) PendingStart.Add(b);
        Guard(b, static x => ((Behaviour)x).CallOnEnable(), "OnEnable");
    }

    internal static void Disable(Behaviour b)
    {
        if (!b.IsRunning) return;
        b.IsRunning = false;
        Running.Remove(b);
        Guard(b, static x => ((Behaviour)x).CallOnDisable(), "OnDisable");
    }

    internal static void RunStarts()
    {
        // Start may create further objects; those start on this pass too, bounded to avoid a runaway chain.
        for (var pass = 0; pass < 8 && PendingStart.Count > 0; pass++)
        {
            var batch = PendingStart.ToArray();
            PendingStart.Clear();
            foreach (var b in batch)
            {
                // A behaviour disabled before its turn loses its entry here but keeps Started
                // false, so the next Enable queues it again.
                if (b.Started || !b.IsRunning || b.IsDestroyed) continue;
                b.Started = true;
                Guard(b, static x => ((Behaviour)x).CallStart(), "Start");
            }
        }
    }

    internal static void RunUpdate(bool late)
    {
        var n = Running.Count;
        if (_buffer.Length < n) _buffer = new Behaviour[System.Math.Max(n, _buffer.Length * 2)];
        // The pass runs over a snapshot, since callbacks add to and remove from Running; a
        // behaviour enabled during the pass waits for the next one.
        Running.CopyTo(_buffer);
        for (var i = 0; i < n; i++)
        {
            var b = _buffer[i];
            // Cleared so the reused buffer does not keep destroyed behaviours in memory.
            _buffer[i] = null!;
            // Started matters for LateUpdate: a behaviour enabled during Update is already in
            // Running but gets its Start only on the next frame.
            if (!b.IsRunning || !b.Started || b.IsDestroyed) continue;
            try
            {
                if (late) b.CallLateUpdate();
                else b.CallUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    internal static void QueueDestroy(object target) => DestroyQueue.Add(target);

    internal static void ProcessDestroyQueue()
    {
        // Destroying may queue more destruction (OnDestroy handlers); drain until quiet.
        for (var guard = 0; guard < 16 && DestroyQueue.Count > 0; guard++)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject go) DestroyNow(go);
                else if (item is Component c) DestroyComponentNow(c);
            }
        }

        // Destroyed objects stay in Objects until more than 256 have gone, so the linear RemoveAll
        // runs rarely.
        if (_destroyedSinceSweep > 256) Sweep();
    }

    internal static void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var subtree = new List<GameObject>();
        Collect(go.Transform, subtree);
        // The whole subtree is disabled first, so OnDisable handlers run while none of its objects
        // has been marked destroyed.
        foreach (var g in subtree)
        foreach (var c in g.Components.ToArray())
            if (c is Behaviour b) Disable(b);

        foreach (var g in subtree)
        {
            foreach (var c in g.Components.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (c.Awoken) Guard(c, static x => x.CallOnDestroy(), "OnDestroy");
                c.IsDestroyed = true;
            }

            g.MarkDestroyed();
        }

        // Detached last, so OnDestroy handlers still find the object under its parent.
        var parent = go.Transform.Parent;
        if (parent is not null) parent.DetachChildForDestroy(go.Transform);
        else go.Scene?.RemoveRoot(go);
        _destroyedSinceSweep += subtree.Count;
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) Disable(b);
        if (c.Awoken) Guard(c, static x => x.CallOnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        c.GameObject.RemoveComponentForDestroy(c);
    }

    /// <summary>Forgets everything; tests use it to start from an empty world.</summary>
    internal static void Reset()
    {
        // Roots suffice, as DestroyNow takes children along; clearing afterwards drops whatever
        // their handlers queued.
        foreach (var go in Objects.ToArray())
            if (!go.IsDestroyed && go.Transform.Parent is null) DestroyNow(go);
        Objects.Clear();
        Running.Clear();
        PendingStart.Clear();
        DestroyQueue.Clear();
        _destroyedSinceSweep = 0;
    }

    private static void Sweep()
    {
        Objects.RemoveAll(o => o.IsDestroyed);
        _destroyedSinceSweep = 0;
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        foreach (var c in t.Children) Collect(c, into);
    }

    private static void Guard(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e)
        {
            Log.Error($"{what} failed on {c}: {e.Message}");
            Log.Exception(e);
        }
    }
}
