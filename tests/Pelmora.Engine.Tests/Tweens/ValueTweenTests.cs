/*
 * Checks single value tweens: when they read their start value, how time, delay, loops, pause and
 * speed shape the value, and how they finish. Each test passes a getter and a setter over a local
 * variable, or uses a Transform shortcut, and then advances 0.25 second frames with Steps.
 * Callback counters show how often a tween stepped, completed or was killed. Time and the tween
 * manager are shared static state that TweenFixture sets up and resets around each test.
 */
using System.Numerics;
using Pelmora.Engine.Tweens;

namespace Pelmora.Engine.Tests.Tweens;

// Inside Pelmora.Engine.* the name would resolve to the namespace, so name the entry class here.
using Tweens = Pelmora.Engine.Tweens.Tweens;

public class ValueTweenTests : TweenFixture
{
    [Fact]
    public void Default_ease_is_out_quad_and_the_tween_ends_exactly_on_its_end_value()
    {
        var value = 0f;
        var completed = 0;
        var killed = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).OnComplete(() => completed++).OnKill(() => killed++);

        // Half the time under OutQuad gives 1 - 0.5² = 0.75 of the way, so 7.5.
        Steps(2);
        Assert.Equal(7.5f, value, 1e-4f);
        Assert.True(tween.IsPlaying);

        Steps(3);
        // The comparison is exact even though the frames run past the end: the last write has to
        // be the end value itself.
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Start_value_is_read_when_the_tween_begins_after_its_delay()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Steps(1);
        value = 6f; // moved by something else during the delay
        Steps(1);
        Assert.Equal(6f, value);
        // The delay ended at 0.5 seconds, when the start was read as 6. Half of the remaining way
        // to 10 gives 8.
        Steps(2);
        Assert.Equal(8f, value, 1e-4f);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 3)]
    [InlineData(LoopType.Yoyo, 0.75f, 3)]
    public void Counted_loops_replay_and_then_complete(LoopType type, float valueAt1_25, int loops)
    {
        var value = 0f;
        var steps = 0;
        var completed = 0;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);

        // At 1.25 seconds one loop is done and the second is a quarter through: Restart stands at
        // 0.25, while Yoyo runs backwards and stands at 0.75.
        Steps(5);
        Assert.Equal(valueAt1_25, value, 1e-4f);
        Assert.Equal(1, steps);

        // Twelve frames in all make exactly three loops of one second.
        Steps(7);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completed);
        Assert.Equal(1f, value); // an odd count of yoyo loops ends forwards too
    }

    [Fact]
    public void Endless_loop_never_completes_and_a_long_frame_crosses_several_loops()
    {
        var value = 0f;
        var steps = 0;
        var completed = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(-1)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);

        Steps(4); // one second: ten loops
        // 0.1 has no exact binary form, so the tenth loop may fall just inside or just outside the
        // last frame.
        Assert.InRange(steps, 9, 10);
        Assert.Equal(0, completed);
        tween.Complete(); // endless tweens cannot complete
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_stopped_and_scaled_ones_wait()
    {
        Time.TimeScale = 0f;
        var scaled = 0f;
        var unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);

        Steps(2);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 1e-4f);
    }

    [Fact]
    public void Paused_tween_holds_its_value_and_resumes_where_it_stopped()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        Steps(1);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        // The four paused frames add nothing to the elapsed time, so one frame after Play brings
        // it to 0.5 and not 1.5.
        Steps(4);
        Assert.Equal(0.25f, value, 1e-4f);

        tween.Play();
        Steps(1);
        Assert.Equal(0.5f, value, 1e-4f);
        Assert.Equal(0.5f, tween.Elapsed, 1e-4f);
    }

    [Fact]
    public void Speed_based_duration_is_distance_over_speed()
    {
        var go = new GameObject("heart");
        // SetSpeedBased turns the 5 from seconds into units per second: a distance of 10 takes 2
        // seconds, and after one second the object is at 5.
        var tween = go.Transform.DOMove(new Vector3(10f, 0f, 0f), 5f).SetSpeedBased(true).SetEase(Ease.Linear);
        Steps(4);
        Assert.Equal(2f, tween.Duration, 1e-4f);
        Assert.Equal(5f, go.Transform.Position.X, 1e-3f);
        Steps(4);
        Assert.Equal(10f, go.Transform.Position.X, 1e-4f);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Restart_plays_a_kept_tween_again_from_its_start()
    {
        var value = 0f;
        var completed = 0;
        // Without SetAutoKill(false) the tween would be gone after completing, as in the default
        // case above, and could not restart.
        var tween = Tweens.To(() => value, v => value = v, 4f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completed++);
        Steps(3);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(4f, value);

        // Restart writes the start value back at once, before a frame runs, and OnComplete fires
        // again at the new end.
        tween.Restart();
        Assert.Equal(0f, value);
        Steps(1);
        Assert.Equal(2f, value, 1e-4f);
        Steps(1);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void Complete_and_kill_with_complete_jump_to_the_end()
    {
        var a = 0f;
        var b = 0f;
        var completed = new List<string>();
        var ta = Tweens.To(() => a, v => a = v, 3f, 2f).OnComplete(() => completed.Add("a"));
        var tb = Tweens.To(() => b, v => b = v, 5f, 2f).SetDelay(1f).OnComplete(() => completed.Add("b"));
        Steps(1);
        ta.Complete();
        // After one frame tb is still inside its one second delay. Completing it must still write
        // 5 and fire OnComplete, although it has not begun to move.
        tb.Kill(complete: true);
        Assert.Equal(3f, a);
        Assert.Equal(5f, b);
        Assert.Equal(new[] { "a", "b" }, completed);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
    }

    [Fact]
    public void Rotation_takes_the_short_way_round()
    {
        var go = new GameObject("spinner");
        go.Transform.EulerAngles = new Vector3(0f, 350f, 0f);
        // From 350 to 10 the short way is 20 degrees through 0, the long way 340 degrees back
        // through 180.
        go.Transform.DORotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        Steps(2);
        var y = go.Transform.EulerAngles.Y;
        // Rounding may leave the angle just below 360 instead of just above 0, so both sides are
        // accepted.
        Assert.True(y < 0.01f || y > 359.99f, $"halfway should be at 0 degrees, was {y}");
        Steps(2);
        Assert.Equal(10f, go.Transform.EulerAngles.Y, 1e-2f);
    }

    [Fact]
    public void Typed_value_tweens_interpolate_their_own_kinds()
    {
        var count = 0;
        var colour = Color.Black;
        var v2 = Vector2.Zero;
        // Starts outside the range 10 to 20, so the final check can only pass once the setter has
        // run.
        float virtualValue = -1f;
        Tweens.To(() => count, v => count = v, 100, 1f).SetEase(Ease.Linear);
        Tweens.To(() => colour, v => colour = v, Color.White, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, v => v2 = v, new Vector2(4f, -4f), 1f).SetEase(Ease.Linear);
        Tweens.Float(10f, 20f, 1f, v => virtualValue = v).SetEase(Ease.Linear);

        // A quarter of the way gives 25 of 100, a green channel of 0.25, a quarter of each vector
        // component, and 10 + 0.25 × 10 = 12.5.
        Steps(1);
        Assert.Equal(25, count);
        Assert.Equal(0.25f, colour.G, 1e-4f);
        Assert.Equal(new Vector2(1f, -1f), v2);
        Assert.Equal(12.5f, virtualValue, 1e-4f);
    }

    [Fact]
    public void Punch_scale_swings_and_comes_back_to_rest()
    {
        var go = new GameObject("button");
        go.Transform.LocalScale = new Vector3(2f);
        go.Transform.DOPunchScale(new Vector3(0.5f), 1f, vibrato: 2);
        Steps(1);
        Assert.NotEqual(2f, go.Transform.LocalScale.X);
        Steps(3);
        // The comparison is exact, so the punch has to finish on the original scale and not merely
        // near it.
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        var value = 0f;
        var completed = false;
        // A throw from a user callback is logged, but the value and the later OnComplete go on as
        // usual.
        Tweens.To(() => value, v => value = v, 1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => completed = true);
        Steps(2);
        Assert.True(completed);
        Assert.Contains(Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_throwing_setter_drops_the_tween_with_one_log_line()
    {
        var tween = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        // Unlike a failing callback, a failing setter ends the tween. Three frames with a single
        // error show that it is not tried again.
        Steps(3);
        Assert.False(tween.IsActive);
        Assert.Single(Errors, e => e.Contains("setter broke"));
    }
}
