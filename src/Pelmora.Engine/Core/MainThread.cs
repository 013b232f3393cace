namespace Pelmora.Engine;

/// <summary>Helpers to hand work back to the game thread from a worker.</summary>
public static class MainThread
{
    public static bool IsCurrent => MainThreadContext.Instance?.IsMainThread ?? true;

    public static void Post(Action action)
    {
        var ctx = MainThreadContext.Instance;
        if (ctx is null) action();
        else ctx.Post(static s => ((Action)s!)(), action);
    }
}
