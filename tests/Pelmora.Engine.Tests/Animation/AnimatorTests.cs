/*
 * Drives an Animator through a headless game loop and checks its playback, transitions, clip
 * events and the values its curves write. A test typically builds a controller from short clips,
 * hands it to Runner for a small two-object scene, steps the loop by fixed amounts and then reads
 * the state info, the model's transform or the recorder's call list. The loop is created before
 * the scene in these tests, and time moves only when the loop is stepped, so the expected numbers
 * follow directly from the step sizes.
 */
using System.Numerics;
using Pelmora.Engine.Animation;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>Takes the clip events by name, with each kind of argument.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Calls are kept in order of arrival, so tests can compare both which events fired and
        /// their sequence.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Lets a test act in the middle of an event pass, for example by destroying the object
        /// that is receiving it.
        /// </summary>
        public Action<string>? OnCall;

        /// <summary>
        /// Nothing here calls the receiver methods directly. The clips name them as strings, so
        /// renaming one means changing those strings too, and being private does not keep an event
        /// from reaching them.
        /// </summary>
        private void Hit() => Add("Hit");

        private void Say(string text) => Add("Say:" + text);

        private void Count(int n) => Add("Count:" + n);

        /// <summary>
        /// The invariant culture keeps 0.5 written as "0.5" on machines whose locale uses a decimal
        /// comma.
        /// </summary>
        private void Fade(float f) => Add("Fade:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));

        /// <summary>
        /// Takes the event object itself instead of its argument, so the recorded text shows the
        /// event's time in the clip.
        /// </summary>
        public void Whole(AnimationEvent e) => Add("Whole:" + e.Time.ToString(System.Globalization.CultureInfo.InvariantCulture));

        /// <summary>
        /// Throws before anything is recorded, so this event shows up only in the captured
        /// exceptions and not in Calls.
        /// </summary>
        private void Boom() => throw new InvalidOperationException("boom");

        /// <summary>
        /// Records first and calls back second, so a call stays in the list even when the callback
        /// destroys something.
        /// </summary>
        private void Add(string call)
        {
            Calls.Add(call);
            OnCall?.Invoke(call);
        }
    }

    /// <summary>
    /// Builds a root with the recorder and the animator, and a child named "Model" that the curves
    /// address by that name. The controller is assigned last, when the child and its starting
    /// position are already in place.
    /// </summary>
    private static (GameObject Root, Animator Animator, Recorder Recorder, Transform Model) Runner(AnimatorController controller)
    {
        var root = new GameObject("Runner");
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        // This height of 1 is the rest value that the cross-fade test expects Y to move back
        // towards.
        model.Transform.LocalPosition = new Vector3(0, 1, 0);
        var recorder = root.AddComponent<Recorder>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (root, animator, recorder, model.Transform);
    }

    /// <summary>
    /// With the default length of one second, normalized time equals elapsed seconds. A clip made
    /// here plays once unless the test adds Loop or ClampForever.
    /// </summary>
    private static AnimationClip Clip(string name, float length = 1f) => AnimationClip.Create(name, length);

    [Fact]
    public void Play_without_a_time_keeps_a_playing_state_going_and_with_a_time_restarts_it_there()
    {
        using var loop = GameLoop.CreateHeadless();
        // "Blink" is listed first and starts without a Play call; later tests lean on this default
        // too.
        var (_, animator, _, _) = Runner(AnimatorController.Create("c").State("Blink", Clip("blink")).State("Won", Clip("won", 2f)));

        loop.StepFrames(2, 0.25f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Blink"));
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);

        // The state is already playing, so its time is kept: 0.5 + 0.25 = 0.75.
        animator.Play("Blink");
        loop.Step(0.25f);
        Assert.Equal(0.75f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);

        // The explicit time forces a restart, and the state info shows it at once, before the next
        // step.
        animator.Play("Blink", 0, 0f);
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        loop.Step(0.25f);
        Assert.Equal(0.25f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);

        // The time is normalized, so 0.5 of this two-second clip is one second in.
        animator.Play("Won", 0, 0.5f);
        var info = animator.GetCurrentStateInfo(0);
        Assert.Equal(("Won", 0.5f, 2f, false), (info.Name, info.NormalizedTime, info.Length, info.Loop));
        Assert.False(info.IsName("Blink"));
        Assert.True(animator.HasState(0, "Won"));
        Assert.False(animator.HasState(0, "Fly"));
    }

    [Fact]
    public void Playing_a_missing_state_warns_and_leaves_the_current_state_alone()
    {
        using var loop = GameLoop.CreateHeadless();
        using var log = new LogCapture();
        var (_, animator, _, _) = Runner(AnimatorController.Create("c").State("Idle", Clip("idle")));
        loop.Step(0.25f);

        // The step before and the step after this call add up to 0.5, which shows that the failed
        // Play did not restart "Idle".
        animator.Play("Fly");
        loop.Step(0.25f);

        Assert.Single(log.Warnings, w => w.Contains("'Fly'"));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Exit_time_moves_on_to_the_next_state_and_carries_the_rest_of_the_frame_into_it()
    {
        using var loop = GameLoop.CreateHeadless();
        var blow = Clip("blow").Event(1f, "Hit");
        var idle = Clip("idle", 2f).Loop().Event(0f, "Say", "idle");
        // "Idle" comes first and would be the starting state, so the test has to play "Blow"
        // itself.
        var (_, animator, recorder, _) = Runner(AnimatorController.Create("c").State("Idle", idle).State("Blow", blow).ExitTo("Blow", "Idle"));

        animator.Play("Blow");
        // Three steps reach 0.9 of the one-second clip, just short of its exit.
        loop.StepFrames(3, 0.3f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Blow"));

        // The fourth step reaches 1.2, so 0.2 seconds are left over for "Idle". In its two-second
        // clip that is a normalized time of 0.1.
        loop.Step(0.3f);

        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.Equal(0.2f / 2f, info.NormalizedTime, 3);
        // The old state's last event comes before the new state's first.
        Assert.Equal(new[] { "Hit", "Say:idle" }, recorder.Calls.Skip(recorder.Calls.Count - 2));
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_is_used_up()
    {
        using var loop = GameLoop.CreateHeadless();
        // The null source names no particular state. Here the transition is taken from "Idle",
        // while "back" is tied to "Won".
        var controller = AnimatorController.Create("c")
            .State("Idle", Clip("idle").Loop())
            .State("Won", Clip("won").Loop())
            .OnTrigger(null, "Won", "win")
            .OnTrigger("Won", "Idle", "back");
        var (_, animator, _, _) = Runner(controller);
        loop.Step(0.1f);

        animator.SetTrigger("win");
        loop.Step(0.1f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Won"));
        // The step that took the transition already played 0.1 of "Won", and three more make 0.4.
        // A second transition into "Won" would have set the time back.
        loop.StepFrames(3, 0.1f);
        Assert.Equal(0.4f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);

        animator.SetTrigger("back");
        loop.Step(0.1f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        // Reading the trigger as a bool shows whether it is still set; taking the transition has
        // cleared it.
        Assert.False(animator.GetBool("win"));
    }

    [Fact]
    public void A_looping_clip_fires_each_event_once_per_pass_in_order_also_across_the_wrap()
    {
        using var loop = GameLoop.CreateHeadless();
        // The events are added latest first, so the expected order can come only from their times.
        var clip = Clip("run", 0.5f).Loop().Event(0.4f, "Say", "b").Event(0.1f, "Say", "a");
        var (_, _, recorder, _) = Runner(AnimatorController.Create("c").State("Run", clip));

        loop.Step(0.3f);
        Assert.Equal(new[] { "Say:a" }, recorder.Calls);

        // (0.3, 0.6]: the end of the first pass, then the start of the second.
        loop.Step(0.3f);
        Assert.Equal(new[] { "Say:a", "Say:b", "Say:a" }, recorder.Calls);

        // "a" fired at 0.6, exactly on the end of the last step. This step covers what lies after
        // 0.6 up to 0.65, so the same event must not fire again.
        loop.Step(0.05f);
        Assert.Equal(3, recorder.Calls.Count);
    }

    [Fact]
    public void A_long_frame_fires_every_event_it_skips_over_exactly_once()
    {
        using var loop = GameLoop.CreateHeadless();
        var once = Clip("once").Event(0.05f, "Count", 1).Event(0.1f, "Count", 2).Event(0.2f, "Count", 3).Event(0.5f, "Count", 4);
        var fast = Clip("fast", 0.1f).Loop().Event(0.05f, "Hit");
        var (_, animator, recorder, _) = Runner(AnimatorController.Create("c").State("Once", once).State("Fast", fast));

        // One step covers the events at 0.05, 0.1 and 0.2. The next goes from 0.3 to 0.6 and takes
        // the one at 0.5, and the third finds nothing left.
        loop.Step(0.3f);
        Assert.Equal(new[] { "Count:1", "Count:2", "Count:3" }, recorder.Calls);
        loop.Step(0.3f);
        loop.Step(0.3f);
        Assert.Equal(new[] { "Count:1", "Count:2", "Count:3", "Count:4" }, recorder.Calls);

        recorder.Calls.Clear();
        animator.Play("Fast");
        // A step of 0.3 goes through the 0.1-second loop three times, so its single event is due
        // three times.
        loop.Step(0.3f);
        Assert.Equal(new[] { "Hit", "Hit", "Hit" }, recorder.Calls);
    }

    [Fact]
    public void Events_reach_every_component_with_their_argument_and_a_missing_receiver_warns_once()
    {
        using var loop = GameLoop.CreateHeadless();
        using var log = new LogCapture();
        var clip = Clip("all").Loop()
            .Event(0.1f, "Hit").Event(0.2f, "Say", "hi").Event(0.3f, "Count", 7).Event(0.4f, "Fade", 0.5f)
            .Event(0.5f, "Whole").Event(0.6f, "Nobody").Event(0.7f, "Boom").Event(0.8f, "Say", "after");
        var (root, animator, recorder, _) = Runner(AnimatorController.Create("c").State("All", clip));
        // A second receiver on the same object shows that an event goes to both components, not
        // just to the first one found.
        var second = root.AddComponent<Recorder>();
        // Real time, so one frame can cover a whole pass.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;

        // This step passes the eight events of the first loop. The next runs from 0.9 to 1.9 and
        // passes them again, once each.
        loop.Step(0.9f);
        loop.Step(1f);

        // "Nobody" and "Boom" are missing because neither adds a call. Boom throws in two
        // receivers on two passes, which makes the four exceptions counted below.
        var pass = new[] { "Hit", "Say:hi", "Count:7", "Fade:0.5", "Whole:0.5", "Say:after" };
        Assert.Equal(pass.Concat(pass), recorder.Calls);
        Assert.Equal(recorder.Calls, second.Calls);
        Assert.Single(log.Warnings, w => w.Contains("'Nobody'"));
        // A throwing receiver is reported each time and does not stop the events after it.
        Assert.Equal(4, log.Exceptions.Count(e => e.Contains("boom")));
    }

    [Fact]
    public void A_disabled_animator_neither_advances_nor_fires_nor_writes_and_starts_over_when_enabled_again()
    {
        using var loop = GameLoop.CreateHeadless();
        var clip = Clip("move").Position("Model", 0, Vector3.Zero, 1, new Vector3(10, 0, 0)).Event(0.5f, "Hit");
        var (_, animator, recorder, model) = Runner(AnimatorController.Create("c").State("Move", clip));
        loop.Step(0.25f);
        Assert.Equal(2.5f, model.LocalPosition.X, 3);

        animator.Enabled = false;
        // A whole second goes by while disabled, enough to pass the event at 0.5, yet time,
        // position and calls stay as they were.
        loop.StepFrames(4, 0.25f);
        Assert.Equal(0.25f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(2.5f, model.LocalPosition.X, 3);
        Assert.Empty(recorder.Calls);

        // After enabling, one step gives 0.25 and not 0.5, so playback began again from zero.
        animator.Enabled = true;
        loop.Step(0.25f);
        Assert.Equal(0.25f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);

        // Deactivating the object must silence the animator as well, although the component itself
        // stays enabled.
        animator.GameObject.SetActive(false);
        loop.StepFrames(4, 0.25f);
        Assert.Empty(recorder.Calls);
    }

    [Fact]
    public void Unscaled_animators_run_while_the_game_is_paused_and_normal_ones_wait()
    {
        using var loop = GameLoop.CreateHeadless();
        var controller = AnimatorController.Create("c").State("Intro", Clip("intro").Event(0.5f, "Hit"));
        var (_, menu, menuRecorder, _) = Runner(controller);
        menu.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Both animators share one controller, so their different times also show that playback is
        // kept per animator.
        var (_, game, gameRecorder, _) = Runner(controller);
        // A scale of zero stops scaled time only; the menu animator still gets the full 0.25 per
        // step.
        Time.TimeScale = 0f;

        loop.StepFrames(3, 0.25f);

        Assert.Equal(0.75f, menu.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(new[] { "Hit" }, menuRecorder.Calls);
        Assert.Equal(0f, game.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Empty(gameRecorder.Calls);
    }

    [Fact]
    public void Cross_fade_blends_the_two_poses_and_what_only_the_old_state_drove_returns_to_rest()
    {
        using var loop = GameLoop.CreateHeadless();
        // Constant curves make the poses independent of clip time, so the expected values depend
        // on the blend weight alone.
        var a = Clip("a").Loop()
            .Curve("Model", AnimatedProperty.PositionX, AnimationCurve.Constant(0, 0, 1, 0))
            .Curve("Model", AnimatedProperty.PositionY, AnimationCurve.Constant(0, 4, 1, 4));
        var b = Clip("b").Loop().Curve("Model", AnimatedProperty.PositionX, AnimationCurve.Constant(0, 10, 1, 10));
        var (_, animator, _, model) = Runner(AnimatorController.Create("c").State("A", a).State("B", b));
        loop.Step(0.1f);
        Assert.Equal(new Vector3(0, 4, 0), model.LocalPosition);

        // The fade lasts 0.4 seconds, so the 0.2 step lands on a weight of one half: X is midway
        // between 0 and 10, which is 5.
        animator.CrossFade("B", 0.4f);
        loop.Step(0.2f);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(5f, model.LocalPosition.X, 3);
        Assert.Equal(2.5f, model.LocalPosition.Y, 3); // halfway from 4 back to the rest value 1

        // The fade is now complete. X is fully at B's value and "B" is reported as the current
        // state.
        loop.Step(0.2f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(10f, model.LocalPosition.X, 3);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("B"));
    }

    [Fact]
    public void Tweens_keep_driving_what_no_curve_binds_while_a_curve_wins_on_its_own_property()
    {
        using var loop = GameLoop.CreateHeadless();
        var clip = Clip("x").ClampForever().Curve("Model", AnimatedProperty.PositionX, AnimationCurve.Linear(0, 0, 1, 10));
        var (_, _, _, model) = Runner(AnimatorController.Create("c").State("X", clip));
        // No curve binds Y, so this tween reaches 5 and stays there. The X tween pulls towards
        // -100 but is overruled by the curve, which clamps at 10.
        model.DOLocalMoveY(5f, 0.5f).SetEase(Ease.Linear);
        model.DOLocalMoveX(-100f, 0.5f).SetEase(Ease.Linear);

        loop.StepFrames(4, 0.25f);

        Assert.Equal(new Vector3(10f, 5f, 0f), model.LocalPosition);
    }

    [Fact]
    public void A_one_shot_clip_writes_its_last_pose_then_lets_go_and_clamp_forever_keeps_holding()
    {
        using var loop = GameLoop.CreateHeadless();
        var once = Clip("once").Curve("Model", AnimatedProperty.ScaleY, AnimationCurve.Linear(0, 1, 1, 0));
        var held = Clip("held").ClampForever().Curve("Model", AnimatedProperty.ScaleY, AnimationCurve.Linear(0, 1, 1, 0));
        var (_, animator, _, model) = Runner(AnimatorController.Create("c").State("Once", once).State("Held", held));

        // Five steps come to 1.25 seconds, past the end of the clip, so the final scale of 0 has
        // to be written even though no frame needs to land on it.
        loop.StepFrames(5, 0.25f);
        Assert.Equal(0f, model.LocalScale.Y, 4);
        // Setting the scale by hand shows who owns it: if it is still 1 after another step, the
        // clip has stopped writing.
        model.LocalScale = Vector3.One;
        loop.Step(0.25f);
        Assert.Equal(1f, model.LocalScale.Y, 4);

        animator.Play("Held");
        loop.StepFrames(5, 0.25f);
        // The same probe gives the opposite result here, because the clamped clip writes its final
        // 0 again.
        model.LocalScale = Vector3.One;
        loop.Step(0.25f);
        Assert.Equal(0f, model.LocalScale.Y, 4);
    }

    [Fact]
    public void Receivers_destroying_their_object_or_a_bound_child_mid_event_stop_the_pass_without_a_crash()
    {
        using var loop = GameLoop.CreateHeadless();
        using var log = new LogCapture();
        var clip = Clip("fly").Loop()
            .Position("Model", 0, Vector3.Zero, 1, Vector3.One)
            .Event(0.05f, "Say", "cut").Event(0.1f, "Hit").Event(0.15f, "Say", "end").Event(0.2f, "Count", 1);
        var (root, _, recorder, model) = Runner(AnimatorController.Create("c").State("Fly", clip));
        // The first callback removes the child that the position curve is bound to, and "Hit" must
        // still arrive. The second destroys the receiver's own object, so the "Count" event at 0.2
        // must not.
        recorder.OnCall = call =>
        {
            if (call == "Say:cut") GameObject.DestroyImmediate(model.GameObject);
            if (call == "Say:end") GameObject.Destroy(root);
        };

        loop.Step(0.3f);
        // The clip loops, so a surviving animator would fire again during these frames and
        // lengthen the call list.
        loop.StepFrames(3, 0.25f);

        Assert.Equal(new[] { "Say:cut", "Hit", "Say:end" }, recorder.Calls);
        Assert.True(root.IsDestroyed);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void An_instantiated_copy_drives_its_own_children_and_keeps_its_own_playback()
    {
        using var loop = GameLoop.CreateHeadless();
        var clip = Clip("move").Loop().Position("Model", 0, Vector3.Zero, 1, new Vector3(10, 0, 0));
        var (root, animator, _, model) = Runner(AnimatorController.Create("c").State("Move", clip).State("Still", Clip("still")));
        loop.Step(0.25f);

        // The copy is taken when the original is a quarter of the way through, yet it plays from
        // the start: one step brings its child to 2.5, where inherited time would give 5.
        var copy = GameObject.Instantiate(root);
        var copyModel = copy.Transform.Find("Model")!;
        var copyAnimator = copy.GetComponent<Animator>()!;
        // "Still" has no curves, and a plain Play leaves the model at its last value of 2.5. If
        // the copy drove the original's child, that value would change.
        animator.Play("Still");
        loop.Step(0.25f);

        Assert.Equal(2.5f, model.LocalPosition.X, 3);
        Assert.Equal(2.5f, copyModel.LocalPosition.X, 3);
        Assert.True(copyAnimator.GetCurrentStateInfo(0).IsName("Move"));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Still"));
    }

    [Fact]
    public void A_higher_layer_overrides_what_it_binds_and_ui_curves_drive_anchored_position_alpha_and_activity()
    {
        using var loop = GameLoop.CreateHeadless();
        var root = new GameObject("Screen", typeof(RectTransform));
        var panel = new GameObject("Panel", typeof(RectTransform));
        panel.Transform.SetParent(root.Transform, false);
        var image = panel.AddComponent<Image>();
        var dot = new GameObject("Dot");
        dot.Transform.SetParent(panel.Transform, false);
        // Paths start below the animator's object, so the nested dot is "Panel/Dot". Its activity
        // switches at the key instead of blending.
        var intro = AnimationClip.Create("intro", 1f).ClampForever()
            .AnchoredPosition("Panel", 0, new Vector2(0, -100), 1, new Vector2(0, 0))
            .Alpha("Panel", 0, 0, 1, 1)
            .Active("Panel/Dot", (0f, false), (0.5f, true));
        // Both layers write the anchored X. The intro gives 0 and this clip on layer 1 gives 50,
        // while Y stays with the intro: -75 after a quarter of the way from -100 to 0.
        var slide = AnimationClip.Create("slide", 1f).Loop().Curve("Panel", AnimatedProperty.AnchoredX, AnimationCurve.Constant(0, 50, 1, 50));
        var animator = root.AddComponent<Animator>();
        animator.Controller = AnimatorController.Create("ui").State("Intro", intro).State("Slide", slide, layer: 1);

        loop.Step(0.25f);
        var rect = (RectTransform)panel.Transform;
        Assert.Equal(new Vector2(50, -75), rect.AnchoredPosition);
        Assert.Equal(0.25f, image.Color.A, 4);
        Assert.False(dot.ActiveSelf);

        // The total is now 0.5, exactly the time of the key that turns the dot on.
        loop.Step(0.25f);
        Assert.True(dot.ActiveSelf);
    }
}
