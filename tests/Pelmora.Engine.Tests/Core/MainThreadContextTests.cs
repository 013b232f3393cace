/*
 * Checks that code awaiting background work resumes on the thread that steps the loop, and in
 * which frame posted work runs. The test thread creates the loop and steps it, so it acts as the
 * main thread. Continuations and sent callbacks run only inside Step, so the tests keep stepping
 * instead of blocking on a task, which would leave it waiting forever.
 */
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.Core;

public class MainThreadContextTests
{
    [Fact]
    public void An_awaited_background_task_resumes_on_the_main_thread_during_a_frame()
    {
        using var loop = GameLoop.CreateHeadless();
        var mainThread = Environment.CurrentManagedThreadId;
        int? workerThread = null;
        int? resumedOn = null;
        var resumedInFrame = -1;

        async Task Flow()
        {
            workerThread = await Task.Run(() => Environment.CurrentManagedThreadId);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = Time.FrameCount;
        }

        var flow = Flow();
        // The bound ends the test with a failed assertion instead of a hang if the flow never
        // resumes; the short sleep gives the worker time.
        for (var i = 0; i < 500 && !flow.IsCompleted; i++)
        {
            loop.Step();
            Thread.Sleep(1);
        }

        Assert.True(flow.IsCompletedSuccessfully);
        Assert.NotEqual(mainThread, workerThread);
        Assert.Equal(mainThread, resumedOn);
        // The value starts at -1 and a frame number of at least 1 is required, so the continuation
        // must have run within a step.
        Assert.True(resumedInFrame >= 1);
    }

    [Fact]
    public void Work_posted_during_a_pump_waits_for_the_next_frame()
    {
        using var loop = GameLoop.CreateHeadless();
        var order = new List<string>();
        loop.Context.Post(_ =>
        {
            order.Add("first");
            // Posted while the queue is being pumped, so it must wait for the next step; otherwise
            // work that keeps posting itself could hold up a frame without end.
            loop.Context.Post(_ => order.Add("second"), null);
        }, null);
        loop.Step();
        Assert.Equal(new[] { "first" }, order);
        loop.Step();
        Assert.Equal(new[] { "first", "second" }, order);
    }

    [Fact]
    public void Send_from_a_worker_blocks_until_the_main_thread_ran_it()
    {
        using var loop = GameLoop.CreateHeadless();
        var ran = 0;
        // Send holds the worker until a step has run the callback, so the task can complete only
        // while the main thread keeps stepping.
        var worker = Task.Run(() => loop.Context.Send(_ => ran = Environment.CurrentManagedThreadId, null));
        var main = Environment.CurrentManagedThreadId;
        for (var i = 0; i < 2000 && !worker.IsCompleted; i++)
        {
            loop.Step();
            Thread.Sleep(1);
        }

        Assert.True(worker.IsCompletedSuccessfully);
        Assert.Equal(main, ran);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Game_awaits_resume_on_the_loop_under_a_context_the_host_put_on_the_thread_later(bool startedInAFrame)
    {
        using var loop = GameLoop.CreateHeadless();
        // A host's own context, installed after the loop, that keeps what is posted to it (as a test runner's does,
        // which then waits for it to run before the test may end).
        var foreign = new KeepingContext();
        SynchronizationContext.SetSynchronizationContext(foreign);
        var mainThread = Environment.CurrentManagedThreadId;
        Task? flow = null;
        int? resumedOn = null;

        async Task Flow()
        {
            await BackgroundWork.Run(() => Thread.Sleep(5));
            resumedOn = Environment.CurrentManagedThreadId;
        }

        // By game code inside a frame, or by the host calling into the game between frames.
        if (startedInAFrame) loop.Context.Post(_ => flow = Flow(), null);
        else flow = Flow();
        // When the flow is started by posted work, it is null until the first step runs that work;
        // the pattern treats null as not finished.
        for (var i = 0; i < 2000 && flow is not { IsCompleted: true }; i++)
        {
            loop.Step();
            Thread.Sleep(1);
        }

        Assert.True(flow is { IsCompletedSuccessfully: true }, "the awaiting game code never resumed");
        Assert.Equal(mainThread, resumedOn);
        // A continuation posted to the host's context would be kept there and never run, so the
        // count must stay at zero.
        Assert.Equal(0, foreign.Posted);
    }

    /// <summary>
    /// Stores callbacks without ever running them, so an await that went through this context would
    /// never resume.
    /// </summary>
    private sealed class KeepingContext : SynchronizationContext
    {
        private readonly List<(SendOrPostCallback, object?)> _kept = new();

        public int Posted => _kept.Count;

        public override void Post(SendOrPostCallback d, object? state) => _kept.Add((d, state));
    }
}
