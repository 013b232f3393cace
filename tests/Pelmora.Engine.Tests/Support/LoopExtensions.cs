using Pelmora.Engine;

namespace Pelmora.Engine.Tests.Support;

public static class LoopExtensions
{
    /// <summary>Steps frames until the task completes (work on workers needs real time, so frames are paced).</summary>
    public static void RunUntil(this GameLoop loop, Task task, double timeoutSeconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the task did not complete");
            loop.Step(1f / 60f);
            if (!task.IsCompleted) Thread.Sleep(1);
        }
    }

    public static T Wait<T>(this GameLoop loop, Task<T> task)
    {
        loop.RunUntil(task);
        return task.GetAwaiter().GetResult();
    }
}
