namespace Pelmora.LoadTool;

/// <summary>The service instances, taken in turn as a load balancer would; one that dropped a connection is passed over for a moment.</summary>
internal sealed class Targets(IReadOnlyList<Uri> all)
{
    private readonly long[] _downUntil = new long[all.Count];
    private int _next;

    public IReadOnlyList<Uri> All => all;

    public Uri Pick()
    {
        var now = Environment.TickCount64;
        for (var tries = 0; tries < all.Count; tries++)
        {
            var i = (int)((uint)Interlocked.Increment(ref _next) % all.Count);
            if (Interlocked.Read(ref _downUntil[i]) <= now) return all[i];
        }

        return all[(int)((uint)Interlocked.Increment(ref _next) % all.Count)];
    }

    public void MarkDown(Uri target)
    {
        for (var i = 0; i < all.Count; i++)
            if (all[i] == target) Interlocked.Exchange(ref _downUntil[i], Environment.TickCount64 + 1000);
    }
}
