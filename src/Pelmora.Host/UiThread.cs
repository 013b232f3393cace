using System.Collections.Concurrent;
using Pelmora.Engine;

namespace Pelmora.Host;

/// <summary>The shell's UI thread: posted work runs one item at a time, in posting order.</summary>
internal sealed class UiThread : IDisposable
{
    private readonly BlockingCollection<Action> _queue = new();
    private readonly Thread _thread;
    private volatile bool _closed;

    public UiThread()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Host UI thread" };
        _thread.Start();
    }

    private long _posted;
    private long _drained;

    public bool IsCurrent => Thread.CurrentThread == _thread;

    /// <summary>True when work was posted since the last <see cref="WaitIdle"/> that completed.</summary>
    public bool HasNewWork => Interlocked.Read(ref _posted) != Interlocked.Read(ref _drained);

    public void Post(Action work)
    {
        if (_closed)
        {
            Log.Warning("host: the shell has shut down; a posted call was dropped");
            return;
        }

        Interlocked.Increment(ref _posted);
        try { _queue.Add(work); }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            // Shutting down between the check and the add: the call is dropped like any late one.
        }
    }

    /// <summary>Waits until everything posted before this call has run.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (IsCurrent || _closed) return true;
        var target = Interlocked.Read(ref _posted);
        using var done = new ManualResetEventSlim();
        Post(() => done.Set());
        if (!done.Wait(timeout)) return false;
        Interlocked.Exchange(ref _drained, target + 1);
        return true;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _queue.CompleteAdding();
        if (!IsCurrent) _thread.Join(TimeSpan.FromSeconds(2));
        _queue.Dispose();
    }

    private void Run()
    {
        foreach (var work in _queue.GetConsumingEnumerable())
        {
            try { work(); }
            catch (Exception e)
            {
                // A warning, not an error: errors are reported back to this very thread.
                Log.Warning("host UI thread: " + e.Message);
            }
        }
    }
}
