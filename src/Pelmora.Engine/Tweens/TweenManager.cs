namespace Pelmora.Engine.Tweens;

/// <summary>
/// Advances every top-level tween once per frame, after the behaviours' Update. Tweens created while the
/// manager walks its list (from callbacks) wait in a pending list and join on the next frame.
/// </summary>
public sealed class TweenManager : IFrameService
{
    internal static readonly TweenManager Instance = new();

    private readonly List<Tween> _tweens = new(256);
    private readonly List<Tween> _pending = new(64);

    private TweenManager()
    {
    }

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>Tweens alive at top level, pending ones included.</summary>
    internal int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (!t.IsKilled && t.Parent is null) n++;
            foreach (var t in _pending)
                if (!t.IsKilled && t.Parent is null) n++;
            return n;
        }
    }

    public void Tick()
    {
        Merge();
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsKilled || tween.Parent is not null) continue;
            try
            {
                tween.Advance(tween.IsUnscaled ? unscaled : scaled);
            }
            catch (Exception e)
            {
                // A getter or setter that throws would throw every frame: report once and drop the tween.
                Log.Exception(e);
                tween.KillSilently();
            }
        }

        Compact();
    }

    internal static void Add(Tween tween)
    {
        // Registering every time is cheap and survives the loop being rebuilt (tests reset the world).
        FrameServices.Register(Instance);
        Instance._pending.Add(tween);
    }

    internal static int KillWhere(Func<Tween, bool> match, bool complete)
    {
        var killed = 0;
        killed += KillIn(Instance._tweens, match, complete);
        killed += KillIn(Instance._pending, match, complete);
        return killed;
    }

    internal static bool Any(Func<Tween, bool> match)
    {
        foreach (var t in Instance._tweens)
            if (!t.IsKilled && t.Parent is null && match(t)) return true;
        foreach (var t in Instance._pending)
            if (!t.IsKilled && t.Parent is null && match(t)) return true;
        return false;
    }

    /// <summary>Drops every tween without callbacks; tests start clean with it.</summary>
    internal static void Reset()
    {
        foreach (var t in Instance._tweens) t.KillSilently();
        foreach (var t in Instance._pending) t.KillSilently();
        Instance._tweens.Clear();
        Instance._pending.Clear();
        FrameServices.Register(Instance);
    }

    private static int KillIn(List<Tween> list, Func<Tween, bool> match, bool complete)
    {
        var killed = 0;
        // Kill callbacks may add tweens; those land in the pending list and are looked at too.
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsKilled || t.Parent is not null || !match(t)) continue;
            t.Kill(complete);
            killed++;
        }

        return killed;
    }

    private void Merge()
    {
        if (_pending.Count == 0) return;
        foreach (var t in _pending)
            if (!t.IsKilled && t.Parent is null) _tweens.Add(t);
        _pending.Clear();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsKilled || t.Parent is not null) continue;
            _tweens[write++] = t;
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
