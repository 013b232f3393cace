namespace Pelmora.Engine;

/// <summary>Registry of <see cref="IFrameService"/>s, in registration order per phase.</summary>
public static class FrameServices
{
    private static readonly List<IFrameService> Services = new();

    public static void Register(IFrameService service)
    {
        if (!Services.Contains(service)) Services.Add(service);
    }

    public static void Unregister(IFrameService service) => Services.Remove(service);

    /// <summary>Forgets every service; the engine's own register again as they are used.</summary>
    internal static void Reset() => Services.Clear();

    internal static bool IsRegistered(IFrameService service) => Services.Contains(service);

    internal static void Tick(FramePhase phase)
    {
        for (var i = 0; i < Services.Count; i++)
        {
            var s = Services[i];
            if (s.Phase != phase) continue;
            try { s.Tick(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
