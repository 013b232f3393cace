using Pelmora.Engine;

namespace Pelmora.Testing;

public static class LoopExtensions
{
    /// <summary>
    /// Steps frames until the task completes. Work on workers (files, the network) needs real time, so a
    /// frame with nothing posted yields the thread before the next.
    /// </summary>
    public static void RunUntil(this GameLoop loop, Task task, double timeoutSeconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the task did not complete");
            loop.Step(1f / 60f);
            if (!task.IsCompleted && MainThreadContext.Instance?.PendingCount == 0) Thread.Sleep(1);
        }
    }

    public static T Wait<T>(this GameLoop loop, Task<T> task)
    {
        loop.RunUntil(task);
        return task.GetAwaiter().GetResult();
    }

    public static void Wait(this GameLoop loop, Task task)
    {
        loop.RunUntil(task);
        task.GetAwaiter().GetResult();
    }
}
