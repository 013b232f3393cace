namespace Pelmora.Engine.Bridge;

/// <summary>
/// Messages from the host shell to a scene object: "object name + method + one string". Safe to call from
/// any thread; delivery always happens on the main thread at the next frame's pump, in sending order.
/// </summary>
public static class NativeMessages
{
    /// <summary>Raised on the main thread after a message was delivered to at least one component.</summary>
    public static event Action<string, string, string>? Delivered;

    internal static void Reset() => Delivered = null;

    internal static bool HasListeners => Delivered is not null;

    public static void Send(string objectName, string methodName, string? arg)
    {
        var payload = arg ?? string.Empty;
        var ctx = MainThreadContext.Instance;
        if (ctx is null)
        {
            // No loop yet: nothing could receive it on a later frame either, so try now.
            Deliver(objectName, methodName, payload);
            return;
        }

        ctx.Post(static s =>
        {
            var (o, m, a) = ((string, string, string))s!;
            Deliver(o, m, a);
        }, (objectName, methodName, payload));
    }

    /// <summary>Delivers at once on the calling thread; returns how many components received it.</summary>
    public static int Deliver(string objectName, string methodName, string arg)
    {
        var target = GameObject.Find(objectName);
        if (target is null)
        {
            Log.Warning($"NativeMessages: no active object named {objectName} for {methodName}");
            return 0;
        }

        var received = 0;
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            var receiver = FindReceiver(component.GetType(), methodName);
            if (receiver is null) continue;
            received++;
            try
            {
                receiver.Call(component, arg);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        if (received == 0) Log.Warning($"NativeMessages: {objectName} has no method {methodName}(string)");
        else Delivered?.Invoke(objectName, methodName, arg);
        return received;
    }

    /// <summary>The most derived method of that name taking one string (private ones of base classes too).</summary>
    private static MessageReceivers.Receiver? FindReceiver(Type type, string name)
    {
        foreach (var r in MessageReceivers.Of(type, name))
            if (r.Parameter == typeof(string)) return r;
        return null;
    }
}
