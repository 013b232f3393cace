/*
 * Checks when work started with BackgroundWork.Run is taken up again by the headless loop. With
 * SettleBackgroundWork on, a step waits for running jobs, so the result does not depend on their
 * speed; without it, frames pass a slow job by.
 */
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.Core;

public class BackgroundWorkTests
{
    /// <summary>
    /// Stays at -1 until the continuation has run.
    /// </summary>
    private int _ranOn = -1;

    /// <summary>Starts a slow job from the main thread and notes the frame its continuation ran on.</summary>
    private async Task Job(int sleepMs)
    {
        await BackgroundWork.Run(() => Thread.Sleep(sleepMs));
        _ranOn = Time.FrameCount;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(60)]
    public void A_settling_loop_takes_up_a_job_on_the_frame_after_it_started_however_long_it_ran(int sleepMs)
    {
        using var loop = GameLoop.CreateHeadless();
        loop.SettleBackgroundWork = true;
        loop.Step();
        // Read after one step, so the continuation must run in the very next frame, for 0 ms and
        // 60 ms alike.
        var started = Time.FrameCount;
        var job = Job(sleepMs);
        loop.Step();
        Assert.True(job.IsCompletedSuccessfully);
        Assert.Equal(started + 1, _ranOn);
        Assert.Equal(0, BackgroundWork.InFlight);
    }

    [Fact]
    public void Without_settling_the_frame_does_not_wait_for_a_slow_job()
    {
        using var loop = GameLoop.CreateHeadless();
        using var gate = new ManualResetEventSlim();
        // The time limit lets the worker end even if an assertion fails before the gate is set.
        var job = BackgroundWork.Run(() => gate.Wait(TimeSpan.FromSeconds(5)));
        loop.Step();
        loop.Step();
        Assert.False(job.IsCompleted);
        gate.Set();
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void A_failing_job_hands_its_exception_to_the_awaiting_code_and_still_counts_as_finished()
    {
        using var loop = GameLoop.CreateHeadless();
        loop.SettleBackgroundWork = true;
        var job = BackgroundWork.Run<int>(() => throw new IOException("disk gone"));
        loop.Step();
        // GetResult rethrows the IOException itself, where Wait would wrap it in an
        // AggregateException.
        var e = Assert.Throws<IOException>(() => job.GetAwaiter().GetResult());
        Assert.Equal("disk gone", e.Message);
        Assert.Equal(0, BackgroundWork.InFlight);
    }
}
