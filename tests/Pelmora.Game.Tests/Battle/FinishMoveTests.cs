/*
 * Drives the finishing moves on a RaceWorld scene and measures, in game time, when the loser's
 * animator enters "Fly" and when the camera reaches step 5. Play starts a move on the player and
 * polls both signals, and the tests compare the returned times with narrow windows. Switching off
 * the winner's animator separates what runs on a timer from what waits for a clip event. The last
 * test goes through the score system and the finish event instead, so the rival performs the move.
 */
using Pelmora.Engine;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;

namespace Pelmora.Game.Tests.Battle;

/// <summary>The five finishing moves on the real runners: when the loser flies and when the camera moves on.</summary>
public class FinishMoveTests
{
    /// <summary>Plays a move on the standing pair and records, from its start, the loser's flight and camera step 5.</summary>
    private static (float? Fly, float? End) Play(RaceWorld w, FinishType type, float seconds, bool animatorOn = true)
    {
        // A disabled animator does not advance its clip, so whatever the move hangs on a clip
        // event stays undone.
        if (!animatorOn) w.Player.animator!.Enabled = false;
        var start = Time.GameTime;
        float? fly = null, end = null;
        w.Player.PlayWinAnim(type);
        w.RunUntil(() =>
        {
            if (fly is null && w.Rival.animator!.GetCurrentStateInfo(0).Name == "Fly") fly = Time.GameTime - start;
            if (end is null && w.Camera.step == 5) end = Time.GameTime - start;
            // Polling lasts the full time even after both moments are recorded, so callers can
            // inspect how the move ended. A signal not seen by then stays null.
            return Time.GameTime - start >= seconds;
        }, "the move did not run", seconds + 1f);
        return (fly, end);
    }

    [Theory]
    [InlineData(FinishType.Blow, 1.2f, 2.0f)]
    [InlineData(FinishType.Spit, 0.7f, 1.7f)]
    [InlineData(FinishType.Default, 0.35f, 1.0f)]
    [InlineData(FinishType.Kiss, 0.6f, 1.6f)]
    public void Each_move_sends_the_loser_flying_and_moves_the_camera_on_at_its_time(FinishType type, float flyAt, float endAt)
    {
        using var w = new RaceWorld();
        var (fly, end) = Play(w, type, 3f);
        Assert.NotNull(fly);
        Assert.NotNull(end);
        // The windows are uneven because a change is seen only when a frame is polled. For Blow,
        // the flight may be read from 1.18 to 1.25 s.
        Assert.InRange(fly!.Value, flyAt - 0.02f, flyAt + 0.05f);
        Assert.InRange(end!.Value, endAt - 0.02f, endAt + 0.05f);
        Assert.Equal(2, w.Player.isHurt);
        Assert.False(w.Player.nameText!.GameObject.ActiveSelf);
        Assert.False(w.Rival.nameText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Spit_moves_the_camera_on_at_1_7_seconds_even_when_its_clip_event_never_comes()
    {
        using var w = new RaceWorld();
        var (fly, end) = Play(w, FinishType.Spit, 2.5f, animatorOn: false);
        Assert.Null(fly);
        Assert.InRange(end!.Value, 1.68f, 1.75f);
    }

    [Fact]
    public void Kiss_waits_for_its_clip_event_before_the_camera_moves_on()
    {
        using var w = new RaceWorld();
        var (_, end) = Play(w, FinishType.Kiss, 4f, animatorOn: false);
        Assert.Null(end);
        Assert.NotEqual(5, w.Camera.step);
        // Raising the event by hand replaces the silent clip. The 1 s that follows matches the
        // table above, where Kiss has its flight at 0.6 s and its camera step at 1.6 s.
        w.Player.AnimatedModel!.GetComponent<AnimEvent>()!.Kiss();
        var at = Time.GameTime;
        w.RunUntil(() => w.Camera.step == 5, "the camera did not move on after the kiss", 2f);
        Assert.InRange(Time.GameTime - at, 0.98f, 1.05f);
    }

    [Fact]
    public void Smash_lands_on_the_loser_who_is_squashed_and_then_hidden()
    {
        using var w = new RaceWorld();
        var loserAt = w.Rival.Transform.LocalPosition;
        Play(w, FinishType.Smash, 1.5f);
        Assert.Equal(5, w.Camera.step);
        var bone = w.Rival.AnimatedModel!.Find("Bone014")!;
        Assert.Equal(0f, bone.LocalScale.Y, 3);
        Assert.False(w.Rival.AnimatedModel!.GameObject.ActiveSelf);
        Assert.True(System.Numerics.Vector3.Distance(loserAt with { Z = 10f }, w.Player.Transform.LocalPosition) < 0.01f, "the winner slides off to z = 10 after the move");
    }

    [Fact]
    public void The_loser_flight_ends_by_hiding_her_model_and_a_lost_level_has_the_rival_perform_the_move()
    {
        using var w = new RaceWorld();
        ScoreSystem.Init();
        // Only the opponent scores after Init, so the level counts as lost and the player is the
        // one sent flying.
        var task = new SingleTaskConfig { singleParts = new() { new StuSinglePart() } };
        task.InitData(9, 9, false);
        ScoreSystem.OpponentGetScore(task);
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnFinishTypeSelected, FinishType.Blow);
        w.Run(3.5f);
        Assert.Equal("Fly", w.Player.animator!.GetCurrentStateInfo(0).Name);
        Assert.False(w.Player.AnimatedModel!.GameObject.ActiveSelf);
        Assert.True(w.Rival.AnimatedModel!.GameObject.ActiveSelf);
    }
}
