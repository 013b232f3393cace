namespace Pelmora.Engine.Animation;

/// <summary>
/// An animator's event dispatch: finds the receivers of an event on the animator's object (methods of the event's
/// name taking its argument, the event, or nothing) and calls them, each failure logged on its own.
/// </summary>
internal sealed class AnimatorEvents
{
    private Component[] _buffer = Array.Empty<Component>();
    private int _count;
    private bool _dispatching;

    /// <summary>Calls every receiver of <paramref name="e"/> on the animator's object; false when one of them stopped the animator.</summary>
    public bool Dispatch(Animator owner, AnimationEvent e, out bool received)
    {
        received = false;
        // A receiver may add or remove components: walk a copy, kept between events (a nested dispatch from
        // inside a receiver takes a copy of its own).
        var components = _dispatching ? owner.GameObject.Components.ToArray() : FillDispatchBuffer(owner.GameObject);
        var count = _dispatching ? components.Length : _count;
        var outer = !_dispatching;
        _dispatching = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || c.DestroyPending) continue;
                var receiver = FindReceiver(c.GetType(), e);
                if (receiver is null) continue;
                received = true;
                try
                {
                    Call(receiver, c, e);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }

                if (owner.Stopped) return false;
            }
        }
        finally
        {
            if (outer)
            {
                _dispatching = false;
                Array.Clear(_buffer, 0, _count);
            }
        }

        return true;
    }

    private Component[] FillDispatchBuffer(GameObject go)
    {
        var list = go.Components;
        if (_buffer.Length < list.Count) _buffer = new Component[System.Math.Max(4, list.Count * 2)];
        for (var i = 0; i < list.Count; i++) _buffer[i] = list[i];
        _count = list.Count;
        return _buffer;
    }

    private static void Call(MessageReceivers.Receiver receiver, Component target, AnimationEvent e)
    {
        var p = receiver.Parameter;
        if (p is null) receiver.Call(target);
        else if (p == typeof(string)) receiver.Call(target, e.StringParameter);
        else if (p == typeof(int)) receiver.Call(target, e.IntParameter);
        else if (p == typeof(float)) receiver.Call(target, e.FloatParameter);
        else receiver.CallWithObject(target, e);
    }

    /// <summary>Methods on the component's own types (not the engine's Component) that take the event's argument, the event, or nothing.</summary>
    private static bool Eligible(MessageReceivers.Receiver r) =>
        !r.DeclaringType.IsAssignableFrom(typeof(Component)) && (r.Parameter is null || Kind(r.Parameter) is not null);

    private static MessageReceivers.Receiver? FindReceiver(Type type, AnimationEvent e)
    {
        var candidates = MessageReceivers.Of(type, e.FunctionName);
        MessageReceivers.Receiver? only = null;
        var count = 0;
        foreach (var r in candidates)
        {
            if (!Eligible(r)) continue;
            only ??= r;
            count++;
        }

        if (count <= 1) return only;
        // Overloads: the one taking the authored argument, then the whole event, then none.
        foreach (var r in candidates)
            if (Eligible(r) && r.Parameter is { } p && e.Argument != EventArgument.None && Kind(p) == e.Argument) return r;
        foreach (var r in candidates)
            if (Eligible(r) && r.Parameter == typeof(AnimationEvent)) return r;
        foreach (var r in candidates)
            if (Eligible(r) && r.Parameter is null) return r;
        return only;
    }

    private static EventArgument? Kind(Type t) =>
        t == typeof(string) ? EventArgument.String
        : t == typeof(int) ? EventArgument.Int
        : t == typeof(float) ? EventArgument.Float
        : t == typeof(AnimationEvent) ? EventArgument.None
        : null;
}
