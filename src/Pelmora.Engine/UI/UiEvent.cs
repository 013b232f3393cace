namespace Pelmora.Engine.UI;

/// <summary>
/// A list of listeners raised by a widget (a button's click). A copied widget gets its own list whose
/// listeners on the copied tree point at the copies, so wiring a template never leaks into its clones.
/// </summary>
public class UiEvent : ICloneOnInstantiate
{
    private List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every listener; one that fails is logged and the others still run.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public object CloneForInstantiate(Func<object?, object?> remap)
    {
        var copy = (UiEvent)MemberwiseClone();
        copy._listeners = _listeners.Select(l => (Action)(remap(l) ?? l)).ToList();
        return copy;
    }
}

/// <summary>A listener list with one argument (a toggle's new state).</summary>
public class UiEvent<T> : ICloneOnInstantiate
{
    private List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public object CloneForInstantiate(Func<object?, object?> remap)
    {
        var copy = (UiEvent<T>)MemberwiseClone();
        copy._listeners = _listeners.Select(l => (Action<T>)(remap(l) ?? l)).ToList();
        return copy;
    }
}
