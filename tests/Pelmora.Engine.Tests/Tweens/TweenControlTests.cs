/*
 * Checks what ends tweens from outside: a destroyed target, kills by target or for all, callbacks
 * that kill or create tweens, and a world reset. The tests share the static Tweens entry class and
 * its manager, so ActiveCount covers the whole world and not one test object. TweenFixture
 * supplies a fresh world, the 0.25 second frames and the Errors list.
 */
using System.Numerics;
using Pelmora.Engine.Tweens;

namespace Pelmora.Engine.Tests.Tweens;

// Inside Pelmora.Engine.* the name would resolve to the namespace, so name the entry class here.
using Tweens = Pelmora.Engine.Tweens.Tweens;

public class TweenControlTests : TweenFixture
{
    [Fact]
    public void Destroying_the_target_kills_its_tweens_silently()
    {
        var go = new GameObject("card");
        var calls = new List<string>();
        var tween = go.Transform.DOMove(new Vector3(5f, 0f, 0f), 1f)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill")).OnUpdate(() => calls.Add("update"));
        Steps(1);
        // Drops the updates of the first frame. The second Clear does the same for the frame in
        // which the object is destroyed, so only later callbacks are checked.
        calls.Clear();
        GameObject.Destroy(go);
        Steps(1); // destruction happens at the end of this frame
        calls.Clear();
        Steps(1);

        Assert.False(tween.IsActive);
        Assert.Empty(calls);
        Assert.Empty(Errors);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_is_skipped_and_the_rest_plays_on()
    {
        var doomed = new GameObject("doomed");
        var kept = new GameObject("kept");
        var done = false;
        Tweens.Sequence()
            .Append(doomed.Transform.DOMoveX(1f, 0.5f))
            .Append(kept.Transform.DOMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => done = true);
        GameObject.Destroy(doomed);
        // Four frames cover both half-second tweens. The sequence must reach its end and move kept
        // although its first child has lost its target.
        Steps(4);
        Assert.True(done);
        Assert.Equal(2f, kept.Transform.Position.X);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Kill_by_target_touches_only_that_targets_tweens()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var completed = 0;
        a.DOMoveX(4f, 1f).OnComplete(() => completed++);
        a.DOScale(2f, 1f).OnComplete(() => completed++);
        var other = b.DOMoveX(4f, 1f);
        Steps(1);

        Assert.True(Tweens.IsTweening(a));
        // With complete set, both tweens of a jump to their end values and fire OnComplete before
        // they go; the result counts the tweens killed.
        Assert.Equal(2, Tweens.Kill(a, complete: true));
        Assert.Equal(2, completed);
        Assert.Equal(4f, a.Position.X);
        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.False(Tweens.IsTweening(a));
        Assert.True(other.IsActive);

        Assert.Equal(1, b.DOKill());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens()
    {
        var first = 0f;
        var second = 0f;
        // Five seconds long, so only the kill from the other tween's OnUpdate can end it within
        // this test. That kill arrives while the manager is updating.
        var victim = Tweens.To(() => 0f, _ => { }, 1f, 5f);
        Tweens.To(() => first, v => first = v, 1f, 0.25f)
            .OnUpdate(() => victim.Kill())
            .OnComplete(() => Tweens.To(() => second, v => second = v, 1f, 0.5f).SetEase(Ease.Linear));

        Steps(1); // the first completes and creates the second: it joins on the next frame
        Assert.Equal(0f, second);
        Assert.False(victim.IsActive);
        Steps(1);
        Assert.Equal(0.5f, second, 1e-4f);
        Steps(1);
        Assert.Equal(1f, second);
        Assert.Empty(Errors);
    }

    [Fact]
    public void KillAll_stops_everything_and_fires_kill_callbacks()
    {
        var kills = 0;
        for (var i = 0; i < 3; i++) Tweens.To(() => 0f, _ => { }, 1f, 1f).OnKill(() => kills++);
        // The sequence counts as one tween beside the three plain ones, which makes four.
        Tweens.Sequence().AppendInterval(1f).OnKill(() => kills++);
        Assert.Equal(4, Tweens.KillAll());
        Assert.Equal(4, kills);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void The_manager_registers_again_after_the_world_is_reset()
    {
        // A world reset may leave the frame services without the manager; creating a tween puts it back.
        FrameServices.Unregister(TweenManager.Instance);
        var again = 0f;
        // Creating a tween has to register the manager again, or the frames below would not
        // advance it.
        Tweens.To(() => again, v => again = v, 1f, 0.5f);
        Steps(2);
        Assert.Equal(1f, again);
    }

    [Fact]
    public void A_world_reset_drops_every_tween_without_callbacks()
    {
        var calls = 0;
        // The setter and the kill callback raise the same counter, so zero proves that neither
        // ran.
        Tweens.To(() => 0f, _ => calls++, 1f, 1f).OnKill(() => calls++);
        Tweens.DelayedCall(0.25f, () => calls++);
        GameLoop.ResetWorld();
        // Two seconds are longer than the tween and the delayed call, so a survivor would have
        // fired.
        Steps(8);
        Assert.Equal(0, calls);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void DelayedCall_honours_its_time_choice(bool unscaled, int expectedCalls)
    {
        Time.TimeScale = 0f;
        var calls = 0;
        // With the time scale at 0, only unscaled time advances. Three frames give 0.75 seconds,
        // enough for the 0.5 second call.
        Tweens.DelayedCall(0.5f, () => calls++, unscaled);
        Steps(3);
        Assert.Equal(expectedCalls, calls);
    }
}
