/*
 * Runs the real race scene through RaceWorld and checks its course: the runners' set-up, the
 * player catching the rival, the roll of names, the stations and the backdrop. Start sets the race
 * going, and RunUntil then steps frames until a condition holds or its time limit passes.
 * Listeners on CustomEventManager record what the scene reports, so they must be added before the
 * event is due. Events dispatched by hand take the place of the choice panel's answers.
 */
using Pelmora.Engine;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Tests.Support;

using EventHandler = Pelmora.Game.Core.EventHandler;

namespace Pelmora.Game.Tests.Battle;

/// <summary>The real game scene headless: the start, the meeting, the name roll and the stations.</summary>
public class RaceRunTests
{
    [Fact]
    public void The_scene_builds_the_runner_pair_on_their_lanes_with_every_named_child()
    {
        // The log capture is created before the world so that errors raised while the scene loads
        // are caught as well.
        using var log = new LogCapture();
        using var w = new RaceWorld();
        Assert.Equal("Player", w.Player.Name);
        foreach (var runner in new[] { w.Player, w.Rival })
        {
            foreach (var path in new[] { "ModelRoot/ModelNoAni/Model/Face_01", "Name/Text", "Heart/Scale", "Heart/BigHeart", "EmojiRoot",
                         "ModelRoot/ModelNoAni/Model/UpEffect", "ModelRoot/ModelNoAni/Model/Bone014/Bone007/FlyEffect" })
                Assert.NotNull(runner.Transform.Find(path));
            Assert.NotNull(runner.faceMakeup);
            Assert.NotNull(runner.animator?.Controller);
        }

        // A scale of -1 on X mirrors the rival's model.
        Assert.Equal(new System.Numerics.Vector3(-1, 1, 1), w.Rival.Transform.Find("ModelRoot")!.LocalScale);
        Assert.True(w.Player.Transform.Position.X < w.Rival.Transform.Position.X, "the player starts behind the rival");
        Assert.NotEqual(w.Player.Transform.Position.Z, w.Rival.Transform.Position.Z);
        Assert.Equal(PlayerStateType.Idle, w.Player.playerStateMachine!.CurrentType);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_name_roll_shows_nine_names_a_fifth_of_a_second_apart_and_the_run_starts_before_matched()
    {
        using var w = new RaceWorld();
        var steps = new List<(float Time, int Count, string Name)>();
        var runningAtMatch = new List<PlayerStateType?>();
        EventHandler matched = (_, _) =>
        {
            // The states are sampled inside the event because a later reading could not show that
            // both were already running when the match was announced.
            runningAtMatch.Add(w.Player.playerStateMachine!.CurrentType);
            runningAtMatch.Add(w.Rival.playerStateMachine!.CurrentType);
        };
        CustomEventManager.Instance.AddListener(CustomEventNames.OnMatched, matched);
        w.Start();
        w.RunUntil(() => PlayerManager.Instance.isFirst, "the player did not reach the rival");
        Assert.Equal(1, w.Camera.step);
        var start = Time.GameTime;
        // Starting from the present count means that only changes made after the meeting are
        // recorded, each one once.
        var last = w.Rival.nameCount;
        w.RunUntil(() =>
        {
            if (w.Rival.nameCount != last)
            {
                last = w.Rival.nameCount;
                steps.Add((Time.GameTime - start, last, w.Rival.nameText!.Text));
            }

            return runningAtMatch.Count > 0;
        }, "the roll did not end", 5f);

        // The count goes from 0 to 8, one value for each of the nine names.
        Assert.Equal(Enumerable.Range(0, 9), steps.Select(s => s.Count));
        // Each step waits 0.2 s from the one before; a step can only land on a frame, so it may run a frame late.
        for (var i = 0; i < steps.Count; i++)
        {
            // The first gap is measured from the meeting and each later one from the step before
            // it, so one late frame does not count against the steps that follow.
            var gap = steps[i].Time - (i == 0 ? 0f : steps[i - 1].Time);
            Assert.InRange(gap, 0.2f - 0.001f, 0.2f + 1.5f * RaceWorld.Frame);
        }

        // Nine steps of 0.2 s make 1.8 s, and the upper limit allows each of them to land one
        // frame late.
        Assert.InRange(steps[^1].Time, 1.8f - 0.01f, 1.8f + 9 * RaceWorld.Frame);
        Assert.All(steps, s => Assert.Contains(s.Name, GameConfig.Instance!.RivalNameArr));
        // Two entries, one for each runner, also show that the match was announced exactly once by
        // this point.
        Assert.Equal(new PlayerStateType?[] { PlayerStateType.Run, PlayerStateType.Run }, runningAtMatch);
        Assert.Equal("You", w.Player.nameText!.Text);
    }

    [Fact]
    public void Stations_report_their_index_from_zero_and_slow_the_runner_to_five_then_one()
    {
        using var w = new RaceWorld();
        var reported = new List<int>();
        // The payload of the station event is the index as a boxed int, and the cast would throw
        // on anything else.
        EventHandler arouse = (_, u) => reported.Add((int)u!);
        CustomEventManager.Instance.AddListener(CustomEventNames.OnSelectionArouse, arouse);
        w.Start();
        w.RunUntil(() => reported.Count == 1, "no station was reached", 60f);
        Assert.Equal(PlayerStateType.Makeup, w.Player.playerStateMachine!.CurrentType);
        // The machine already names Makeup as its state, but the speed is checked one frame later,
        // once that state has run.
        w.Loop.Step(RaceWorld.Frame);
        Assert.Equal(PlayerMakeuplyState.EntrySpeed, w.Player.moveSpeed);
        w.Run(0.45f);
        Assert.Equal(PlayerMakeuplyState.EntrySpeed, w.Player.moveSpeed);
        // The readings at about 0.45 s and 0.55 s bracket the drop from entry speed to crawl
        // speed.
        w.Run(0.1f);
        Assert.Equal(PlayerMakeuplyState.CrawlSpeed, w.Player.moveSpeed);

        // A station entered while already making up is counted and reported, but the machine does not enter
        // the state it is already in, so she keeps crawling.
        w.Player.OnVolumeEntered("Station_extra");
        w.Loop.Step(RaceWorld.Frame);
        Assert.Equal(PlayerMakeuplyState.CrawlSpeed, w.Player.moveSpeed);
        Assert.Equal(new[] { 0, 1 }, reported);

        // The choice panel applying an option sends both on at full speed; the next station reports 2.
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnSelectionApply, new SingleTaskConfig());
        w.Run(0.35f);
        Assert.Equal(GameConfig.Instance!.MoveSpeed, w.Player.moveSpeed);
        Assert.Equal(GameConfig.Instance.MoveSpeed, w.Rival.moveSpeed);
        Assert.Equal(PlayerStateType.Run, w.Rival.playerStateMachine!.CurrentType);
        // The extra entry above used up index 1, so the second station on the track reports 2.
        w.RunUntil(() => reported.Count == 3, "the second station was not reached", 60f);
        Assert.Equal(new[] { 0, 1, 2 }, reported);
        // colliderCount holds the last index, counted from zero. The player has made three entries
        // and stands at 2; the rival did not get the extra one and stands at 1.
        Assert.Equal(2, w.Player.colliderCount);
        Assert.Equal(1, w.Rival.colliderCount);
    }

    [Fact]
    public void A_timed_out_choice_sends_both_runners_on_and_a_hurting_option_makes_the_player_blink_hurt()
    {
        using var w = new RaceWorld();
        var reported = new List<int>();
        EventHandler arouse = (_, u) => reported.Add((int)u!);
        CustomEventManager.Instance.AddListener(CustomEventNames.OnSelectionArouse, arouse);
        w.Start();
        w.RunUntil(() => reported.Count == 1, "no station was reached", 60f);
        // The wait above ends on the first station report, so this second gives the rival time to
        // be in Makeup too.
        w.Run(1f);
        Assert.Equal(PlayerStateType.Makeup, w.Rival.playerStateMachine!.CurrentType);
        // A timeout carries no option, so its payload is null, yet it must release both runners
        // just as an applied option does.
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnSelectionTimeout, null);
        w.Run(0.1f);
        Assert.Equal(GameConfig.Instance!.MoveSpeed, w.Player.moveSpeed);
        Assert.Equal(PlayerStateType.Run, w.Rival.playerStateMachine!.CurrentType);

        w.RunUntil(() => reported.Count == 2, "the second station was not reached", 60f);
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnSelectionApply, new SingleTaskConfig { isHurt = true });
        // The flag is read before any frame runs, so it has to be set by the event handler itself.
        Assert.Equal(1, w.Player.isHurt);
        w.Run(2.1f);
        // Two seconds later the hurt value must have been carried over to lastIsHurt and the
        // animator must be in its blinking state.
        Assert.Equal(1, w.Player.lastIsHurt);
        Assert.Equal("HurtBink", w.Player.animator!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void With_the_test_switch_the_meeting_plays_the_finishing_move_at_once_without_a_roll()
    {
        // The switch and the move are set through the constructor's callback so that they are in
        // place before the race begins.
        using var w = new RaceWorld(c =>
        {
            c.isTestFinish = true;
            c.FinishType = FinishType.Blow;
        });
        w.Start();
        w.RunUntil(() => PlayerManager.Instance.isFirst, "the player did not reach the rival");
        // Blow moves the camera on 2.0 s after it starts, so 2.1 s is just enough to see step 5.
        w.Run(2.1f);
        // The roll counts from 0, so -1 means that no name was rolled.
        Assert.Equal(-1, w.Rival.nameCount);
        Assert.Equal(5, w.Camera.step);
        Assert.Equal("Fly", w.Rival.animator!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void The_start_up_puts_the_first_surroundings_in_place_and_switches_input_back_on()
    {
        using var w = new RaceWorld();
        Assert.True(GameEntry.CurrentEventSystem!.Enabled);
        var builds = SceneMrg.Instance.buildGroup!;
        Assert.True(builds.Find("Building_0")!.GameObject.ActiveSelf);
        Assert.False(builds.Find("Building_1")!.GameObject.ActiveSelf);
        // A sprite on the main camera shows that the backdrop was applied, beyond the building
        // being switched on.
        Assert.NotNull(w.Camera.mainCamera!.GetComponent<Pelmora.Engine.Rendering.Camera>()!.BackgroundSprite);
    }

    [Fact]
    public void In_christmas_mode_the_backdrop_is_index_six_and_the_christmas_building_shows()
    {
        var infos = new List<StuBgInfo>();
        EventHandler bg = (_, u) => infos.Add((StuBgInfo)u!);
        using var w = new RaceWorld();
        // The first load of the process always starts in normal mode; a reload keeps the stored mode.
        Pelmora.Game.Archive.LocalArchive.IsPlayingXmas = true;
        // The listener is added after the constructor's first load, so only the reload's backdrop
        // change is collected. Assert.Single then also fails if the reload announces it twice.
        CustomEventManager.Instance.AddListener(CustomEventNames.OnBgChange, bg);
        w.Load();
        Assert.Equal(6, Assert.Single(infos).index);
        Assert.True(SceneMrg.Instance.buildGroup!.Find("Building_6")!.GameObject.ActiveSelf);
        Assert.False(SceneMrg.Instance.buildGroup!.Find("Building_0")!.GameObject.ActiveSelf);
    }
}
