/*
 * Verifies that the runner's animator states, clip events and pose changes behave as the battle
 * code expects, using the committed assets through RaceWorld. Each test builds its own world,
 * triggers a move or starts the race, runs a short stretch of game time and inspects the animator
 * or model. Layer 0 holds the battle moves and blinking, while layer 1 holds the body states Idle,
 * Run and Makeup. The run lengths are tied to clip lengths, so a changed clip can require changed
 * numbers here.
 */
using Pelmora.Engine;
using Pelmora.Engine.Animation;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;

namespace Pelmora.Game.Tests.Battle;

/// <summary>The runner's animation content as the battle uses it, in the real scene.</summary>
public class RunnerAnimationTests
{
    [Fact]
    public void The_controller_has_every_battle_state_on_layer_zero_with_the_clip_events_the_moves_wait_for()
    {
        using var w = new RaceWorld();
        var controller = w.Player.animator!.Controller!;
        // State names are matched as strings, so the odd spellings HurtBink and Colide must stay
        // as they are in the controller.
        foreach (var state in new[] { "Blink", "HurtBink", "Lose", "Colide", "Blow", "Spit", "Smash", "Kiss", "Won", "Fly" })
            Assert.NotNull(controller.FindState(0, state)?.Clip);
        foreach (var state in new[] { "Idle", "Run", "Makeup" })
            Assert.NotNull(controller.FindState(1, state)?.Clip);

        string[] Events(string state) => controller.FindState(0, state)!.Clip!.Events.Select(e => e.FunctionName).ToArray();
        Assert.Equal(new[] { "Colide" }, Events("Colide"));
        Assert.Equal(new[] { "Spit" }, Events("Spit"));
        Assert.Equal(new[] { "Smash" }, Events("Smash"));
        Assert.Equal(new[] { "Kiss" }, Events("Kiss"));
        Assert.Equal(new[] { "FlyEnd" }, Events("Fly"));
        // Blow's clip carries no event, so nothing can wait for one from it.
        Assert.Empty(Events("Blow"));
    }

    [Fact]
    public void The_body_layer_runs_swings_the_legs_and_breathes_when_standing()
    {
        using var w = new RaceWorld();
        var pose = w.Player.GetComponent<RunnerPose>()!;
        var leg = w.Player.AnimatedModel!.Find("Bone014/LegL")!;
        Assert.Equal("Idle", pose.Pose);
        w.Start();
        w.Run(0.2f);
        Assert.Equal("Run", pose.Pose);
        var swing = new List<float>();
        // 36 frames of 1/60 s sample 0.6 s of running.
        for (var i = 0; i < 36; i++)
        {
            w.Loop.Step(RaceWorld.Frame);
            // Euler angles wrap at 360, so a backward swing reads as, say, 350. Mapping it to -10
            // keeps Max minus Min a true swing width.
            swing.Add(leg.LocalEulerAngles.X is var x && x > 180 ? x - 360 : x);
        }

        Assert.Equal("Run", w.Player.animator!.GetCurrentStateInfo(1).Name);
        Assert.True(swing.Max() - swing.Min() > 40f, $"the leg swings {swing.Min():0}..{swing.Max():0} degrees");
        w.RunUntil(() => PlayerManager.Instance.isFirst, "the runners did not meet", 5f);
        w.Run(0.3f);
        Assert.Equal("Idle", w.Player.animator.GetCurrentStateInfo(1).Name);
    }

    [Fact]
    public void A_runner_whose_animation_controller_is_off_does_not_blink()
    {
        using var w = new RaceWorld();
        w.Rival.animator!.Enabled = false;
        // Both runners get the same reset, so the disabled animator is the one difference between
        // them.
        w.Player.ResetBlink();
        w.Rival.ResetBlink();
        w.Run(0.1f);
        Assert.Equal("Blink", w.Player.animator!.GetCurrentStateInfo(0).Name);
        var rivalState = w.Rival.animator.GetCurrentStateInfo(0);
        // A disabled animator must not advance, so the rival's normalized time is the same after
        // 2.2 s more.
        w.Run(2.2f);
        Assert.Equal(rivalState.NormalizedTime, w.Rival.animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void The_fly_clip_hides_the_loser_model_when_it_ends()
    {
        using var w = new RaceWorld();
        w.Rival.Fly();
        // The two checks bracket the clip's end: the model is still visible at 1.3 s and hidden by
        // 1.6 s.
        w.Run(1.3f);
        Assert.True(w.Rival.AnimatedModel!.GameObject.ActiveSelf);
        Assert.True(w.Rival.model!.Find("Model/Bone014/Bone007/FlyEffect")!.GameObject.ActiveSelf);
        w.Run(0.3f);
        Assert.False(w.Rival.AnimatedModel.GameObject.ActiveSelf);
    }
}
