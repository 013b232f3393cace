namespace Pelmora.Engine.Tweens;

/// <summary>
/// Tweens and callbacks laid out on one timeline. Build it before it first plays: once started the layout is
/// fixed. Nested tweens are driven by the sequence; endless loops inside become a single loop and speed-based
/// durations inside are taken as plain durations, since the timeline must be known up front.
/// Loops of a sequence always restart (a backwards pass over callbacks has no sound meaning).
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _lastInsertAt;
    private bool _sorted;

    internal Sequence() : base(Ease.Linear, 0f)
    {
    }

    public Sequence Append(Tween tween)
    {
        if (!TryAdopt(tween)) return this;
        Add(new Item(_duration, tween, null));
        _lastInsertAt = _duration;
        _duration += tween.FullDuration;
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> together with the tween added last.</summary>
    public Sequence Join(Tween tween)
    {
        if (!TryAdopt(tween)) return this;
        Add(new Item(_lastInsertAt, tween, null));
        _duration = MathF.Max(_duration, _lastInsertAt + tween.FullDuration);
        return this;
    }

    public Sequence Insert(float atTime, Tween tween)
    {
        if (!TryAdopt(tween)) return this;
        atTime = MathF.Max(0f, atTime);
        Add(new Item(atTime, tween, null));
        _lastInsertAt = atTime;
        _duration = MathF.Max(_duration, atTime + tween.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        if (!CanBuild()) return this;
        _duration += MathF.Max(0f, interval);
        return this;
    }

    /// <summary>Pushes everything already laid out later by <paramref name="interval"/>.</summary>
    public Sequence PrependInterval(float interval)
    {
        if (!CanBuild()) return this;
        interval = MathF.Max(0f, interval);
        foreach (var item in _items) item.Start += interval;
        _lastInsertAt += interval;
        _duration += interval;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (!CanBuild()) return this;
        Add(new Item(_duration, null, callback));
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (!CanBuild()) return this;
        atTime = MathF.Max(0f, atTime);
        Add(new Item(atTime, null, callback));
        _duration = MathF.Max(_duration, atTime);
        return this;
    }

    private protected override void Startup()
    {
        if (_sorted) return;
        _sorted = true;
        // Stable by start time: items starting together keep the order they were added in.
        var ordered = _items.Select((item, index) => (item, index)).OrderBy(p => p.item.Start).ThenBy(p => p.index).Select(p => p.item).ToList();
        _items.Clear();
        _items.AddRange(ordered);
    }

    private protected override void Render(float local, int loopIndex, bool backwards, bool atLoopEnd)
    {
        var version = _version;
        float s;
        if (atLoopEnd) s = float.PositiveInfinity;
        else if (_ease == Ease.Linear || _duration <= 0f) s = local;
        else s = Mathf.Clamp(_duration * EaseFunctions.Evaluate(_ease, local / _duration), 0f, _duration);

        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (s < item.Start) continue;
            if (item.Callback is not null)
            {
                if (item.Fired) continue;
                item.Fired = true;
                Fire(item.Callback);
                if (!Still(version)) return;
                continue;
            }

            var tween = item.Tween!;
            if (tween.IsKilled || tween.IsComplete) continue;
            if (tween.TargetDestroyed)
            {
                tween.KillSilently();
                continue;
            }

            var childTime = s - item.Start;
            if (childTime < tween.Delay) continue;
            tween.GotoElapsed(childTime - tween.Delay);
            if (!Still(version)) return;
        }
    }

    private protected override void BeginLoop()
    {
        foreach (var item in _items)
        {
            item.Fired = false;
            item.Tween?.ResetForParentLoop();
        }
    }

    private protected override void Rewind()
    {
        BeginLoop();
        // Latest first, so where several tweens touch one value the earliest start value is what remains.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var tween = _items[i].Tween;
            if (tween is not null && tween.IsStarted && !tween.IsKilled) tween.RewindFromParent();
        }
    }

    private protected override void OnKilled(bool silent)
    {
        foreach (var item in _items)
        {
            var tween = item.Tween;
            if (tween is null) continue;
            if (silent) tween.KillSilently();
            else tween.Kill();
        }
    }

    private bool CanBuild()
    {
        if (_killed || _started)
        {
            Log.Warning("a sequence cannot change once it has started playing");
            return false;
        }

        return true;
    }

    private bool TryAdopt(Tween tween)
    {
        if (!CanBuild()) return false;
        if (tween.IsKilled || tween.Parent is not null || ReferenceEquals(tween, this) || tween.IsStarted || IsAncestor(tween))
        {
            Log.Warning("a tween that is dead, playing or already in a sequence cannot be added to another");
            return false;
        }

        tween.AdoptInto(this);
        return true;
    }

    private bool IsAncestor(Tween tween)
    {
        for (var p = _parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, tween)) return true;
        return false;
    }

    private void Add(Item item)
    {
        _items.Add(item);
        _sorted = false;
    }

    private sealed class Item
    {
        public Item(float start, Tween? tween, Action? callback)
        {
            Start = start;
            Tween = tween;
            Callback = callback;
        }

        public float Start { get; set; }

        public Tween? Tween { get; }

        public Action? Callback { get; }

        public bool Fired { get; set; }
    }
}
