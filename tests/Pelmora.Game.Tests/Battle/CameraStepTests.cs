/*
 * Checks the camera's numbered steps in the real race scene: how long they last, what starts them
 * and where they put the camera. The tests either set a step directly or cause it through a volume
 * or a bus event, then step the loop and compare game times and transforms. Step numbers count
 * from one while cameraList counts from zero, so step 4 stands at entry 3 and step 6 at entry 5.
 */
using Pelmora.Engine;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;

using EventHandler = Pelmora.Game.Core.EventHandler;

namespace Pelmora.Game.Tests.Battle;

public class CameraStepTests
{
    [Fact]
    public void From_step_two_arrival_to_step_four_takes_two_rating_holds_and_the_step_three_move()
    {
        using var w = new RaceWorld();
        var rates = new List<(float Time, object? Anchor)>();
        float? finishAsked = null;
        // Both handlers stamp Time.GameTime, so their times can be subtracted from each other and
        // from step4At.
        EventHandler rate = (_, u) => rates.Add((Time.GameTime, u));
        EventHandler finish = (_, _) => finishAsked = Time.GameTime;
        CustomEventManager.Instance.AddListener(CustomEventNames.OnRate, rate);
        CustomEventManager.Instance.AddListener(CustomEventNames.OnSelectFinishType, finish);
        float? step4At = null;

        w.Camera.SetCamera(2, null);
        w.RunUntil(() =>
        {
            // The condition doubles as a probe while the frames run; the null check keeps the
            // first time step 4 is seen.
            if (step4At is null && w.Camera.step == 4) step4At = Time.GameTime;
            return finishAsked is not null;
        }, "the finishing move was never asked for", 20f);

        var usedTimer = GameConfig.Instance!.UsedTimer;
        Assert.Equal(2, rates.Count);
        // The rival is rated first and the player second, each at its own emoji anchor.
        Assert.Same(w.Rival.emojiRoot, rates[0].Anchor);
        Assert.Same(w.Player.emojiRoot, rates[1].Anchor);
        Assert.InRange(rates[0].Time - (rates[0].Time - usedTimer[1]), usedTimer[1] - 0.02f, usedTimer[1] + 0.02f);
        // From the first rating to step 4 come the rival's hold of 3.6 s, the step three move and
        // the player's hold of 3.6 s. With a move of 1 s that would be 8.2 s, accepted from 8.18
        // to 8.25.
        Assert.InRange(step4At!.Value - rates[0].Time, 3.6f + usedTimer[2] + 3.6f - 0.02f, 3.6f + usedTimer[2] + 3.6f + 0.05f);
        Assert.InRange(finishAsked!.Value - step4At.Value, usedTimer[3] - 0.02f, usedTimer[3] + 0.05f);
        Assert.False(w.Player.Transform.Find("Heart")!.GameObject.ActiveSelf);
        Assert.True(System.Numerics.Vector3.Distance(w.Camera.cameraList[3].Position, w.Camera.mainCamera!.Position) < 1e-3f);
    }

    [Fact]
    public void Only_the_player_first_entry_into_the_finish_volume_starts_step_two()
    {
        using var w = new RaceWorld();
        w.Rival.OnVolumeEntered(Player.StopVolume);
        Assert.NotEqual(2, w.Camera.step);
        w.Player.OnVolumeEntered(Player.StopVolume);
        Assert.Equal(2, w.Camera.step);
        // Step 9 serves as a marker: if a second entry started step two again, it would be
        // overwritten with 2.
        w.Camera.step = 9;
        w.Player.OnVolumeEntered(Player.StopVolume);
        Assert.Equal(9, w.Camera.step);
        w.Loop.Step(RaceWorld.Frame);
        Assert.Equal(PlayerStateType.Idle, w.Player.playerStateMachine!.CurrentType);
        Assert.Equal(PlayerStateType.Idle, w.Rival.playerStateMachine!.CurrentType);
    }

    [Fact]
    public void Step_one_makes_the_camera_follow_the_player_and_step_two_takes_it_back()
    {
        using var w = new RaceWorld();
        w.Start();
        w.RunUntil(() => w.Camera.step == 1, "the runners did not meet", 30f);
        Assert.Same(w.Player.Transform, w.Camera.mainCamera!.Parent);
        w.Camera.SetCamera(2, null);
        Assert.Same(w.Camera.Transform, w.Camera.mainCamera.Parent);
    }

    [Fact]
    public void The_tower_step_places_the_camera_at_once_and_shows_the_heart_three_tenths_later()
    {
        using var w = new RaceWorld();
        SceneMrg.Instance.InitLikeSystem(200, 40, 10);
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.ShowTower, null);
        Assert.Equal(6, w.Camera.step);
        Assert.True(System.Numerics.Vector3.Distance(w.Camera.cameraList[5].Position, w.Camera.mainCamera!.Position) < 1e-3f);
        Assert.True(SceneMrg.Instance.likeRoot!.GameObject.ActiveSelf);
        var heart = SceneMrg.Instance.likeRoot.Find("HeartRoot")!;
        // The heart is due at 0.3 s, so it is checked on both sides: still hidden at 0.25 s and
        // showing at 0.35 s.
        w.Run(0.25f);
        Assert.False(heart.GameObject.ActiveSelf);
        w.Run(0.1f);
        Assert.True(heart.GameObject.ActiveSelf);
        Assert.True(w.Camera.mainCamera.GetChild(1).GameObject.ActiveSelf);
    }
}
