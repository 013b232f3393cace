using System.Collections.Concurrent;

namespace Pelmora.Engine;

/// <summary>
/// The synchronization context of the game thread. Work posted from any thread runs when the loop pumps it
/// once per frame, so every <c>await</c> in game code resumes on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly int _threadId;

    public MainThreadContext()
    {
        _threadId = Environment.CurrentManagedThreadId;
    }

    public static MainThreadContext? Instance { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _threadId;

    public int PendingCount => _queue.Count;

    /// <summary>Installs a new context on the calling thread, which becomes the game's main thread.</summary>
    public static MainThreadContext Install()
    {
        var ctx = new MainThreadContext();
        SetSynchronizationContext(ctx);
        Instance = ctx;
        return ctx;
    }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work queued before this call; work queued meanwhile waits for the next frame.</summary>
    public int Pump()
    {
        var n = _queue.Count;
        var ran = 0;
        while (ran < n && _queue.TryDequeue(out var item))
        {
            ran++;
            try { item.Callback(item.State); }
            catch (Exception e) { Log.Exception(e); }
        }

        return ran;
    }
}
