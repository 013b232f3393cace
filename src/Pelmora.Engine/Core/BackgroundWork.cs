namespace Pelmora.Engine;

/// <summary>
/// Work that leaves the main thread (file reads, pixel passes) and whose result the game takes up again
/// on it. Counting what is still out lets a headless loop wait for it at the start of a frame, so a load
/// lands on the same frame in every run: a seeded headless game then plays the same way however fast the
/// disk or the workers happen to be.
/// </summary>
public static class BackgroundWork
{
    private static readonly object Gate = new();
    private static int _inFlight;

    /// <summary>Jobs started and not yet handed back.</summary>
    public static int InFlight
    {
        get
        {
            lock (Gate) return _inFlight;
        }
    }

    /// <summary>Runs <paramref name="work"/> on a worker; the main thread resumes as with <c>Task.Run</c>.</summary>
    public static Task<T> Run<T>(Func<T> work)
    {
        // Whoever awaits this on the main thread resumes on the loop's queue, whatever context the host put there.
        GameLoop.ReclaimMainThread();
        Begin();
        var done = new TaskCompletionSource<T>();
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            // The result is set before the job counts as finished: an awaiting main thread has its
            // continuation queued by then, so a frame that waited for the count also runs it.
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
            finally { End(); }
        }, null);
        return done.Task;
    }

    public static Task Run(Action work) => Run(() =>
    {
        work();
        return true;
    });

    /// <summary>Blocks until no job is out, or the timeout passes (false then).</summary>
    public static bool WaitIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (Gate)
        {
            while (_inFlight > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left);
            }
        }

        return true;
    }

    private static void Begin()
    {
        lock (Gate) _inFlight++;
    }

    private static void End()
    {
        lock (Gate)
        {
            _inFlight--;
            if (_inFlight == 0) Monitor.PulseAll(Gate);
        }
    }
}
