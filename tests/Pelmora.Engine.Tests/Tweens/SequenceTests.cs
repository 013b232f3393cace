/*
 * Checks how a Sequence places tweens, intervals, callbacks and nested sequences on one timeline,
 * and how it loops, restarts and is killed. Each test builds a sequence and then advances the
 * headless loop with Steps, 0.25 seconds per frame. Track makes tweens that write their start and
 * end times into _events, so one comparison covers both order and timing.
 */
using Pelmora.Engine.Tweens;

namespace Pelmora.Engine.Tests.Tweens;

// Inside Pelmora.Engine.* the name would resolve to the namespace, so name the entry class here.
using Tweens = Pelmora.Engine.Tweens.Tweens;

public class SequenceTests : TweenFixture
{
    private readonly List<string> _events = new();

    private ValueTween<float> Track(string name, float duration, Action<float>? set = null)
    {
        var value = 0f;
        return Tweens.To(() => value, v => { value = v; set?.Invoke(v); }, 1f, duration).SetEase(Ease.Linear)
            .OnStart(() => _events.Add($"{name}+@{Time.GameTime:0.00}"))
            .OnComplete(() => _events.Add($"{name}-@{Time.GameTime:0.00}"));
    }

    [Fact]
    public void Append_join_insert_interval_and_callbacks_keep_their_places_on_the_timeline()
    {
        // A runs from 0 to 1, B joins it from 0 to 0.5, and C runs from 0.25 to 0.5. The interval
        // moves the end to 1.5, where the callback and D begin, and D ends at 2. The callback
        // inserted at 0 was added last, so it fires after A and B have started.
        var seq = Tweens.Sequence()
            .Append(Track("A", 1f))
            .Join(Track("B", 0.5f))
            .Insert(0.25f, Track("C", 0.25f))
            .AppendInterval(0.5f)
            .AppendCallback(() => _events.Add($"cb@{Time.GameTime:0.00}"))
            .Append(Track("D", 0.5f))
            .InsertCallback(0f, () => _events.Add($"zero@{Time.GameTime:0.00}"))
            .OnComplete(() => _events.Add($"seq-@{Time.GameTime:0.00}"));

        Assert.Equal(2f, seq.Duration);
        // Nine frames make 2.25 seconds, one frame beyond the end, so a late or repeated event
        // would show.
        Steps(9);

        Assert.Equal(new[]
        {
            "A+@0.25", "B+@0.25", "zero@0.25", "C+@0.25",
            "B-@0.50", "C-@0.50", // same end: the earlier start goes first
            "A-@1.00",
            "cb@1.50", "D+@1.50",
            "D-@2.00", "seq-@2.00",
        }, _events);
    }

    [Fact]
    public void Appended_tweens_on_one_value_chain_from_where_the_previous_ended()
    {
        var x = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 4f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => x, v => x = v, 2f, 0.5f).SetEase(Ease.Linear));
        // At 0.75 seconds the first tween has ended at 4 and the second is halfway from 4 to 2,
        // which gives 3. Had the second read its start value when it was created, it would run
        // from 0.
        Steps(3);
        Assert.Equal(3f, x, 1e-4f);
        Steps(1);
        Assert.Equal(2f, x);
    }

    [Fact]
    public void PrependInterval_pushes_everything_later()
    {
        // The interval shifts A to run from 0.5 to 1.
        var seq = Tweens.Sequence().Append(Track("A", 0.5f)).PrependInterval(0.5f);
        Assert.Equal(1f, seq.Duration);
        Steps(2);
        Assert.Equal(new[] { "A+@0.50" }, _events);
        Steps(2);
        Assert.Equal("A-@1.00", _events[^1]);
    }

    [Fact]
    public void Looping_sequence_replays_its_children_and_callbacks_each_loop()
    {
        var scale = 1f;
        var ticks = 0;
        var loops = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => scale, v => scale = v, 1.2f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => scale, v => scale = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => ticks++)
            .SetLoops(-1)
            .OnStepComplete(() => loops++);

        // Four frames are one whole loop, up to 1.2 and back to 1. The fifth is halfway up again
        // at 1.1, and the eighth ends the second loop.
        Steps(4);
        Assert.Equal(1f, scale, 1e-4f);
        Steps(1);
        Assert.Equal(1.1f, scale, 1e-4f);
        Steps(3);
        Assert.Equal(2, ticks);
        Assert.Equal(2, loops);
    }

    [Fact]
    public void Killing_the_sequence_from_a_callback_stops_the_rest()
    {
        Sequence? seq = null;
        // The callback reads the variable seq only when it runs inside Steps, after the
        // assignment. The three callbacks share position 0, so the kill has to take effect in the
        // middle of a frame.
        seq = Tweens.Sequence()
            .AppendCallback(() => _events.Add("first"))
            .AppendCallback(() => seq!.Kill())
            .AppendCallback(() => _events.Add("never"))
            .Append(Track("A", 0.5f));
        Steps(3);
        Assert.Equal(new[] { "first" }, _events);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_tween_already_playing_cannot_join_a_sequence()
    {
        var value = 0f;
        var playing = Tweens.To(() => value, v => value = v, 1f, 1f);
        // One frame sets the tween going. Append then leaves the sequence empty, and the tween
        // plays on by itself.
        Steps(1);
        var seq = Tweens.Sequence().Append(playing);
        Assert.Equal(0f, seq.Duration);
        Assert.False(playing.IsNested);
        Steps(1);
        Assert.True(value > 0f);
    }

    [Fact]
    public void Nested_sequences_and_child_delays_play_on_the_parent_timeline()
    {
        // A fills 0 to 0.5 and inner 0.5 to 1, its own interval delaying its tween to 0.75. The
        // child delay counts towards the length, so the last tween runs from 1.25 to 1.5.
        var inner = Tweens.Sequence().AppendInterval(0.25f).Append(Track("inner", 0.25f));
        var outer = Tweens.Sequence()
            .Append(Track("A", 0.5f))
            .Append(inner)
            .Append(Track("delayed", 0.25f).SetDelay(0.25f))
            .OnComplete(() => _events.Add($"outer-@{Time.GameTime:0.00}"));

        Assert.Equal(1.5f, outer.Duration);
        Steps(6);
        Assert.Equal(new[] { "A+@0.25", "A-@0.50", "inner+@0.75", "inner-@1.00", "delayed+@1.25", "delayed-@1.50", "outer-@1.50" }, _events);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void Restarting_a_kept_sequence_puts_its_values_back_and_replays_its_callbacks()
    {
        var x = 0f;
        var calls = 0;
        var seq = Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(Tweens.To(() => x, v => x = v, 4f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => x, v => x = v, 8f, 0.5f).SetEase(Ease.Linear))
            .SetAutoKill(false);
        Steps(4);
        Assert.Equal(8f, x);

        // Both children wrote x, so rewinding must end at the first start value, 0, and not at 4,
        // where the second began. It happens at once, before the next frame.
        seq.Restart();
        Assert.Equal(0f, x);
        Steps(1);
        Assert.Equal(2f, x, 1e-4f);
        Assert.Equal(2, calls);
    }
}
