namespace Pelmora.Game.Core;

/// <summary>
/// The process-wide, synchronous bus of named events. Handlers compare equal by target and method, so a
/// handler rebuilt from the same object and method removes the one registered earlier.
/// </summary>
public sealed class CustomEventManager : Singleton<CustomEventManager>
{
    private readonly Dictionary<string, List<EventHandler>> _dicEventHandlers = new(StringComparer.Ordinal);

    public void AddListener(string eventName, EventHandler handler)
    {
        if (!_dicEventHandlers.TryGetValue(eventName, out var list))
        {
            list = new List<EventHandler>();
            _dicEventHandlers[eventName] = list;
        }

        list.Add(handler);
    }

    public void RemoveListener(string eventName, EventHandler handler)
    {
        if (!_dicEventHandlers.TryGetValue(eventName, out var list)) return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!Same(list[i], handler)) continue;
            list.RemoveAt(i);
            break;
        }

        if (list.Count == 0) _dicEventHandlers.Remove(eventName);
    }

    /// <summary>
    /// Calls the listeners registered when the dispatch begins, in order. A failing listener stops the
    /// dispatch and its failure reaches the raiser.
    /// </summary>
    public void DispatchEvent(string eventName, object? udata = null)
    {
        if (!_dicEventHandlers.TryGetValue(eventName, out var list)) return;
        var snapshot = list.ToArray();
        foreach (var handler in snapshot) handler(eventName, udata);
    }

    public bool HasListeners(string eventName) => _dicEventHandlers.ContainsKey(eventName);

    public int ListenerCount(string eventName) => _dicEventHandlers.TryGetValue(eventName, out var l) ? l.Count : 0;

    /// <summary>Forgets every listener; tests start from an empty bus.</summary>
    internal void Clear() => _dicEventHandlers.Clear();

    private static bool Same(EventHandler a, EventHandler b) => ReferenceEquals(a.Target, b.Target) && a.Method == b.Method;
}
