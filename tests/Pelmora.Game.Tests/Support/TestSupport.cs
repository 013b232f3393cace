/*
 * Supports tests that touch the log, the disk or asynchronous work: log entries are gathered from
 * a shared event, files go into a uniquely named folder, and tasks are driven to completion by
 * stepping the game loop. LogCapture and TempFolder take effect on construction, so each must be
 * disposed to unsubscribe or to delete its folder.
 */
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Support;

/// <summary>Collects log entries raised while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogType Type, string Message)> _entries = new();

    public LogCapture() => Log.MessageReceived += OnMessage;

    public IReadOnlyList<string> Errors => Of(LogType.Error);

    public IReadOnlyList<string> Warnings => Of(LogType.Warning);

    public IReadOnlyList<string> Infos => Of(LogType.Log);

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private IReadOnlyList<string> Of(LogType type)
    {
        // Copies under the lock that OnMessage also takes, so entries arriving from other threads
        // cannot disturb the query or alter a list already returned.
        lock (_entries) return _entries.Where(e => e.Type == type).Select(e => e.Message).ToList();
    }

    private void OnMessage(string message, string stack, LogType type)
    {
        lock (_entries) _entries.Add((type, message));
    }
}

public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Property initialisers run before the constructor body, so the path is set when
    /// CreateDirectory reads it.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pelmora-game-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

public static class LoopExtensions
{
    /// <summary>Steps frames until the task completes (file work runs on workers, so frames are paced).</summary>
    public static void RunUntil(this GameLoop loop, Task task, double timeoutSeconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the task did not complete");
            loop.Step(1f / 60f);
            if (!task.IsCompleted && MainThreadContext.Instance?.PendingCount == 0) Thread.Sleep(0);
        }
    }

    public static T Wait<T>(this GameLoop loop, Task<T> task)
    {
        loop.RunUntil(task);
        // Rethrows the task's own exception, where Result would wrap it in an AggregateException.
        return task.GetAwaiter().GetResult();
    }

    public static void Wait(this GameLoop loop, Task task)
    {
        loop.RunUntil(task);
        task.GetAwaiter().GetResult();
    }
}
