/*
 * Tests Timer and the TimerManager that ticks it: delays, frame delays, endless and counted loops,
 * pausing, cancelling, restarting, owners and persistence. A test starts timers, advances the
 * headless loop with Steps and compares the entries left by Mark, which carry the game time of the
 * call. New timers wait in a pending list and join the manager's active ones on its next update,
 * which matters for timers started inside callbacks. A fresh loop is created for each test, so
 * game time and the frame counter start from zero.
 */
using Pelmora.Engine;
using Pelmora.Game.Core;

namespace Pelmora.Game.Tests.Core;

public class TimerTests : IDisposable
{
    private readonly GameLoop _loop = GameLoop.CreateHeadless();
    private readonly LogCapture _log = new();
    private readonly List<string> _calls = new();

    public void Dispose()
    {
        _log.Dispose();
        _loop.Dispose();
    }

    /// <summary>Frames of a quarter second: exact in binary, so game-time sums stay exact.</summary>
    private void Steps(int frames, float dt = 0.25f) => _loop.StepFrames(frames, dt);

    private Action Mark(string name) => () => _calls.Add($"{name}@{Time.GameTime:0.00}");

    [Fact]
    public void Zero_delays_run_update_then_complete_at_once_and_yield_no_timer()
    {
        var updates = new List<float>();
        var delay = Timer.DelayAction(0f, Mark("delay"), e => updates.Add(e));
        var frame = Timer.DelayFrameAction(0, Mark("frame"), e => updates.Add(e));
        var negative = Timer.PersistenceDelayAction(-1f, Mark("negative"));

        Assert.Null(delay);
        Assert.Null(frame);
        Assert.Null(negative);
        // Only the first two calls passed an update callback, and each got a single call with 0.
        // The negative delay is treated like zero.
        Assert.Equal(new[] { 0f, 0f }, updates);
        Assert.Equal(new[] { "delay@0.00", "frame@0.00", "negative@0.00" }, _calls);
    }

    [Fact]
    public void A_timer_without_callbacks_creates_nothing()
    {
        Assert.Null(Timer.DelayAction(1f, null));
        Assert.Null(Timer.DelayFrameAction(2, null));
        Assert.Null(Timer.LoopAction(1f, null));
        Assert.Null(Timer.LoopAction(1f, 3, null, null, null));
        // Calls with nothing to run must return before the manager object is built.
        Assert.False(Timer.HasManager);
    }

    [Fact]
    public void A_counted_loop_of_zero_calls_only_its_finish()
    {
        var timer = Timer.LoopAction(1f, 0, Mark("period"), _ => _calls.Add("update"), Mark("finished"));
        Assert.Null(timer);
        Assert.Equal(new[] { "finished@0.00" }, _calls);
    }

    [Fact]
    public void A_counted_loop_of_three_executing_on_start_fires_at_once_then_twice_more()
    {
        // The firing at the start counts as the first of the three, so only those at 1 s and 2 s
        // remain. The finish callback runs on the same frame as the last period.
        var timer = Timer.LoopAction(1f, 3, Mark("period"), null, Mark("finished"), executeOnStart: true);
        Assert.Equal(new[] { "period@0.00" }, _calls);

        Steps(12);
        Assert.Equal(new[] { "period@0.00", "period@1.00", "period@2.00", "finished@2.00" }, _calls);
        Assert.True(timer!.isCompleted);
        Assert.False(timer.IsInManager);
    }

    [Fact]
    public void A_late_first_frame_fires_once_and_the_schedule_catches_up_one_period_per_frame()
    {
        var fired = new List<float>();
        Timer.LoopAction(1f, () => fired.Add(Time.RealtimeSinceStartup), useRealTime: true);

        // Two periods, due at 1 s and 2 s, have passed in this one frame, but only one firing is
        // allowed per update.
        _loop.Step(2.5f);
        Assert.Equal(new[] { 2.5f }, fired);
        Steps(1); // 2.75: the second period (due at 2) fires now
        Steps(1); // 3.00: the third period is due exactly 3 s after the start
        // The schedule keeps its original grid, so after the late firings the third period still
        // falls at 3 s. At 3.25 s nothing is due.
        Steps(1);
        Assert.Equal(new[] { 2.5f, 2.75f, 3.0f }, fired);
    }

    [Fact]
    public void Pausing_for_ten_seconds_delays_completion_by_ten_seconds()
    {
        var timer = Timer.DelayAction(5f, Mark("done"))!;
        // Four frames use up 1 s of the 5 s delay. The 40 paused frames that follow add 10 s,
        // which moves completion from 5 s to 15 s.
        Steps(4);
        timer.Pause();
        var frozen = timer.GetTimeElapsed();
        Steps(40);
        Assert.Equal(1f, frozen);
        Assert.Equal(frozen, timer.GetTimeElapsed());
        Assert.True(timer.isPaused);

        timer.Resume();
        Steps(15); // 14.75: still one frame short
        Assert.Empty(_calls);
        Steps(1);
        Assert.Equal(new[] { "done@15.00" }, _calls);
    }

    [Fact]
    public void A_cancelled_timer_keeps_its_elapsed_time_never_fires_and_leaves_the_manager()
    {
        var timer = Timer.DelayAction(2f, Mark("done"))!;
        Steps(3);
        timer.Cancel();
        Steps(10);

        Assert.Empty(_calls);
        Assert.True(timer.isCancelled);
        Assert.True(timer.isDone);
        // Three frames of 0.25 s passed before the cancel. The ten later frames must not change
        // the elapsed or the remaining time.
        Assert.Equal(0.75f, timer.GetTimeElapsed());
        Assert.Equal(1.25f, timer.GetTimeRemaining());
        Assert.False(timer.IsInManager);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 1)]
    public void A_frame_timer_fires_when_the_counter_has_advanced_its_frames(int startFrame, int frames)
    {
        Steps(startFrame);
        var firedAt = -1;
        Timer.DelayFrameAction(frames, () => firedAt = Time.FrameCount);
        // The three extra frames would expose a timer that fires late. For a start at frame 5 with
        // a delay of 1, firedAt must be 6.
        Steps(frames + 3);
        Assert.Equal(startFrame + frames, firedAt);
    }

    [Fact]
    public void A_destroyed_owner_ends_its_timers_without_callbacks()
    {
        var owner = new GameObject("owner").AddComponent<Probe>();
        var updates = 0;
        var delay = owner.DelayAction(2f, Mark("delay"), _ => updates++)!;
        var loop = owner.LoopAction(1f, Mark("loop"))!;
        Steps(1);
        GameObject.Destroy(owner.GameObject);
        // The owner still exists during this frame's updates, so the update callback runs a second
        // time before the object goes.
        Steps(1); // destroyed at the end of this frame
        var seen = updates;
        // Runs well past both due times, 1 s for the loop and 2 s for the delay, so a surviving
        // timer would show up in the calls.
        Steps(12);

        Assert.Equal(seen, updates);
        Assert.Empty(_calls);
        Assert.True(delay.isOwnerDestroyed);
        Assert.True(loop.isDone);
        Assert.False(delay.IsInManager);
        Assert.Equal(0.75f, delay.GetTimeElapsed()); // frozen when first seen gone, on the next update

        delay.Restart();
        Assert.False(delay.IsInManager); // a timer whose owner is gone cannot be brought back
    }

    [Fact]
    public void The_all_timer_operations_leave_persistent_timers_alone()
    {
        var normal = Timer.DelayAction(1f, Mark("normal"))!;
        // No frame has run yet, so these timers are still pending. The pause and resume calls must
        // reach that list as well as the active one.
        var pending = Timer.LoopAction(0.25f, Mark("pending-loop"));
        var persistent = Timer.PersistenceDelayAction(1f, Mark("persistent"))!;
        Timer.PauseAllRegisteredTimers();
        Assert.True(normal.isPaused);
        Assert.True(pending!.isPaused);
        Assert.False(persistent.isPaused);

        Timer.ResumeAllRegisteredTimers();
        Assert.False(normal.isPaused);

        // One frame lets the loop fire once, at 0.25 s, before the cancel stops it.
        Steps(1);
        Timer.CancelAllRegisteredTimers();
        Assert.True(normal.isCancelled);
        Assert.False(persistent.isCancelled);
        // Brings the clock to 1.25 s. The persistent timer fires at 1 s on the way, and the
        // manager is then left with no timers.
        Steps(4);
        Assert.Equal(new[] { "pending-loop@0.25", "persistent@1.00" }, _calls);
        Assert.Equal(0, Timer.Manager.Count);
    }

    [Fact]
    public void Timers_started_inside_a_callback_join_on_the_next_update()
    {
        var innerFrames = new List<int>();
        Timer.DelayAction(0.5f, () =>
        {
            _calls.Add($"outer@{Time.GameTime:0.00}");
            // Completion would add a positive frame number and an update a negative one, so an
            // empty list rules out both.
            Timer.DelayFrameAction(1, () => innerFrames.Add(Time.FrameCount), _ => innerFrames.Add(-Time.FrameCount));
            Timer.DelayAction(0.25f, Mark("inner"));
            Timer.CancelAllRegisteredTimers(); // empties the list being walked; the pending ones are cancelled too
            // Started after the cancel and persistent, so it survives. It joins on the next update
            // and fires at 0.50 + 0.25 = 0.75 s.
            Timer.PersistenceDelayAction(0.25f, Mark("persistent-inner"));
        });
        Steps(4);

        Assert.Equal(new[] { "outer@0.50", "persistent-inner@0.75" }, _calls);
        Assert.Empty(innerFrames);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_timer_started_from_a_callback_runs_on_its_own_schedule()
    {
        Timer.DelayAction(0.5f, () =>
        {
            _calls.Add($"outer@{Time.GameTime:0.00}");
            // Its delay counts from the moment it is created, 0.5 s, so it is due at 1 s.
            Timer.DelayAction(0.5f, Mark("inner"));
        });
        Steps(8);
        Assert.Equal(new[] { "outer@0.50", "inner@1.00" }, _calls);
    }

    [Fact]
    public void Restart_brings_a_finished_timer_back_with_new_settings()
    {
        var timer = Timer.DelayAction(0.5f, Mark("first"))!;
        // The timer fires on the second frame, and the third shows that the manager has let it go.
        Steps(3);
        Assert.False(timer.IsInManager);

        // Restarting at 0.75 s with a delay of 1 s makes it due at 1.75 s. Three frames reach only
        // 1.5 s, and the fourth fires it.
        timer.Restart(1f, Mark("second"), null, false);
        Assert.True(timer.IsInManager);
        Steps(3);
        Assert.Equal(new[] { "first@0.50" }, _calls);
        Steps(1);
        Assert.Equal(new[] { "first@0.50", "second@1.75" }, _calls);
    }

    [Fact]
    public void Restarting_a_counted_loop_as_endless_drops_its_finish()
    {
        var timer = Timer.LoopAction(0.5f, 1, Mark("period"), null, Mark("finished"))!;
        Steps(2);
        // Has no count and no finish callback, so the old limit of 1 and the old "finished" action
        // must both be cleared. The start firing happens at once, still at 0.50 s.
        timer.Restart(0.5f, Mark("endless"), null, false, executeOnStart: true);
        Steps(40);
        Assert.Equal(new[] { "period@0.50", "finished@0.50", "endless@0.50" }, _calls.Take(3));
        Assert.Equal(2 + 1 + 20, _calls.Count); // finished pair, the start firing, 20 periods in 10 s
        Assert.Null(timer.LoopCount);
        Assert.False(timer.isDone);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_timers_go_on()
    {
        var loop = Timer.LoopAction(0.25f, () => throw new InvalidOperationException("callback broke"))!;
        Timer.DelayAction(1f, Mark("other"));
        Steps(4);
        Assert.Equal(new[] { "other@1.00" }, _calls);
        // The loop throws on each of the four frames. It must stay registered and must not keep
        // the other timer from completing.
        Assert.Equal(4, _log.Errors.Count(e => e.Contains("callback broke")));
        Assert.False(loop.isDone);
    }

    [Fact]
    public void Progress_queries_follow_the_clock()
    {
        var elapsed = new List<float>();
        // The completion callback is null, but an update callback is enough for a timer to be
        // created.
        var timer = Timer.DelayAction(2f, null, e => elapsed.Add(e))!;
        Steps(2);
        Assert.Equal(0.5f, timer.GetTimeElapsed());
        Assert.Equal(0.25f, timer.GetRatioComplete());
        Assert.Equal(0.75f, timer.GetRatioRemaining());
        Steps(6);
        // The update also runs on the due frame, so the full 2 s appears as the last value.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f }, elapsed);
        Assert.Equal(2f, timer.GetTimeElapsed());
    }

    [Fact]
    public void The_manager_lives_on_a_named_object_that_survives_scene_loads_and_is_rebuilt_when_lost()
    {
        SceneManager.RegisterScene("Scenes/Test", _ => new GameObject("level"));
        SceneManager.LoadScene("Scenes/Test");
        Timer.DelayAction(1f, Mark("across-load"));
        var manager = Timer.Manager;
        Assert.Equal("TimerManager", manager.GameObject.Name);

        // The timer was started before this load, so its firing shows that the manager kept both
        // itself and its pending timers.
        SceneManager.LoadScene("Scenes/Test");
        Steps(4);
        Assert.Equal(new[] { "across-load@1.00" }, _calls);
        Assert.Same(manager, Timer.Manager);

        // Destroyed immediately and not at the end of a frame, so the next DelayAction already
        // finds the manager missing and builds another.
        GameObject.DestroyImmediate(manager.GameObject);
        Timer.DelayAction(0.25f, Mark("after-loss"));
        Assert.NotSame(manager, Timer.Manager);
        Steps(1);
        // The four frames above brought the clock to 1 s, and the quarter-second delay ends one
        // frame later.
        Assert.Equal("after-loss@1.25", _calls[^1]);
    }

    /// <summary>
    /// Selects which factory method the theory below uses to create its timer.
    /// </summary>
    public enum Kind
    {
        Delay,
        DelayFrame,
        Loop,
        CountedLoop,
    }

    [Theory]
    [InlineData(Kind.Delay, false)]
    [InlineData(Kind.DelayFrame, false)]
    [InlineData(Kind.Loop, false)]
    [InlineData(Kind.CountedLoop, false)]
    [InlineData(Kind.Delay, true)]
    [InlineData(Kind.Loop, true)]
    public void A_timer_cancelled_or_paused_from_its_own_update_on_the_frame_it_is_due_does_not_fire(Kind kind, bool pause)
    {
        // Declared first because the update callback captures the variable, while the timer itself
        // exists only after the factory call returns.
        Timer? timer = null;
        Action<float> update = _ =>
        {
            // Due on the fourth frame (1 s of quarter-second frames).
            if (Time.FrameCount < 4 || timer is null) return;
            // The update runs before the due check on the same frame. The timer must therefore
            // look at its state again after the callback, or it would still fire.
            if (pause) timer.Pause();
            else timer.Cancel();
        };
        timer = kind switch
        {
            Kind.Delay => Timer.DelayAction(1f, Mark("fired"), update),
            Kind.DelayFrame => Timer.DelayFrameAction(4, Mark("fired"), update),
            Kind.Loop => Timer.LoopAction(1f, Mark("fired"), update),
            _ => Timer.LoopAction(1f, 1, Mark("fired"), update, Mark("finished")),
        };

        // Four frames reach the due moment, and four more would reveal a firing that was only
        // postponed.
        Steps(8);

        Assert.Empty(_calls);
        Assert.False(timer!.isCompleted);
        Assert.Equal(!pause, timer.isCancelled);
        Assert.Equal(pause, timer.isPaused);
        // Stopped on the due frame itself, not before it.
        Assert.Equal(kind == Kind.DelayFrame ? 4f : 1f, timer.GetTimeElapsed());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_inactive_manager_is_not_adopted_so_timers_still_tick(bool disableComponentOnly)
    {
        // Placed in the scene before the first timer is started, so the manager lookup has a
        // candidate that would never tick.
        var idle = new GameObject("TimerManager").AddComponent<TimerManager>();
        if (disableComponentOnly) idle.Enabled = false;
        else idle.GameObject.SetActive(false);

        Timer.DelayAction(0.5f, Mark("fired"));
        Steps(3);

        // Adopting the idle component would leave the timer waiting forever. A different manager
        // has to be made or found, and it fires on the second frame.
        Assert.NotSame(idle, Timer.Manager);
        Assert.Equal(new[] { "fired@0.50" }, _calls);
    }

    public sealed class Probe : Behaviour
    {
    }
}
