/*
 * Runs AutoplayBot in a booted race scene and checks how it starts a level, counts one, gives up
 * on a stall and presses buttons. Boot creates the bot from RaceWorld's beforeLoad hook, and each
 * test owns the returned world and disposes it through a discarded using variable. The tests move
 * time forward by stepping the world's loop or by waiting on a condition. A level's end is raised
 * directly through CustomEventManager instead of being played out.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Autoplay;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;
using Pelmora.Game.Tests.Battle;
using EventHandler = Pelmora.Game.Core.EventHandler;

namespace Pelmora.Game.Tests.Autoplay;

public class AutoplayBotTests
{
    /// <summary>
    /// The null-forgiving return relies on RaceWorld running beforeLoad inside its constructor, so
    /// bot is set before the tuple is built. Started with 1, the bot is finished after a single
    /// completed level.
    /// </summary>
    private static (RaceWorld World, AutoplayBot Bot) Boot()
    {
        AutoplayBot? bot = null;
        var w = new RaceWorld(beforeLoad: () => bot = AutoplayBot.Start(1));
        return (w, bot!);
    }

    [Fact]
    public void Without_a_home_screen_the_bot_starts_the_level_with_the_four_station_icons()
    {
        var (w, bot) = Boot();
        using var _ = w;
        object? payload = null;
        EventHandler start = (_, u) => payload = u;
        // The listener can be added after boot because the bot has finished its startup by then
        // but has not yet sent the start event. Had it been sent already, payload would stay null.
        CustomEventManager.Instance.AddListener(CustomEventNames.OnStartBtnClick, start);
        Assert.True(bot.StartupDone);
        w.WaitFor(() => bot.LevelStarted, "the bot did not start the level");
        var icons = Assert.IsAssignableFrom<IList<Sprite?>>(payload);
        Assert.Equal(4, icons.Count);
        Assert.All(icons, Assert.NotNull);
        w.Loop.Step(RaceWorld.Frame);
        Assert.Equal(PlayerStateType.Run, w.Player.playerStateMachine!.CurrentType);
        Assert.Equal(0, w.Camera.step);
        // Finds the icon by names and child positions under ChangeGroup, so reordering that
        // hierarchy breaks the lookup. Assert.Same then requires the very sprite object from the
        // payload, not an equal one.
        var arch = SceneMrg.Instance.Transform.Find("ChangeGroup")!.GetChild(0).Find("Icon")!.GetChild(0);
        Assert.Same(icons[0], arch.GetComponent<WorldSprite>()!.Sprite);
    }

    [Fact]
    public void A_level_counts_at_its_end_and_the_result_line_reports_levels_results_progress_and_errors()
    {
        var (w, bot) = Boot();
        using var _ = w;
        string? line = null;
        bot.Completed += l => line = l;
        ScoreSystem.Init();
        // This logged error is the errors=1 at the end of the expected line. It does not keep the
        // level from counting as won.
        Log.Error("a broken thing");
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnEnd, null);
        Assert.False(bot.Finished);
        // The level's end screens lead on to the next load of the scene.
        w.Load();
        Assert.True(bot.Finished);
        Assert.Equal(1, bot.LevelsPlayed);
        Assert.Equal(1, bot.Won);
        Assert.Equal($"autoplay: levels=1 won=1 lost=0 CurrentLevel={Pelmora.Game.Archive.LocalArchive.CurrentLevel} " +
                     $"DiamondAmount={Pelmora.Game.Archive.LocalArchive.DiamondAmount} TotalLikeAmount={Pelmora.Game.Archive.LocalArchive.TotalLikeAmount} errors=1", line);
    }

    [Fact]
    public void A_level_that_stops_moving_ends_the_run_with_an_error()
    {
        var (w, bot) = Boot();
        using var _ = w;
        bot.StallSeconds = 1f;
        // With the real-time limit at zero, the one second set above is what remains to wait out,
        // well inside the 30 given to RunUntil.
        bot.StallRealSeconds = 0f;
        w.RunUntil(() => bot.Finished, "the bot never gave up", 30f);
        // A level abandoned in a stall is not counted as played.
        Assert.Equal(0, bot.LevelsPlayed);
        Assert.True(bot.Errors >= 1);
        Assert.Contains("errors=", bot.ResultLine());
    }

    [Fact]
    public void Press_taps_a_button_through_the_ui_input_dispatcher()
    {
        var (w, bot) = Boot();
        using var _ = w;
        var canvas = UiBuilder.CreateCanvas("TestScreen", 50);
        var button = UiBuilder.CreateButton("Go", canvas.Transform, new Vector2(300, 120), "Go", Color.White);
        var pressed = 0;
        button.OnClick.AddListener(() => pressed++);
        w.Loop.StepFrames(2, RaceWorld.Frame);
        Assert.True(bot.Press(button));
        // Press returning true means the tap was accepted, not that it has landed: the click comes
        // through over the following frames, so the count is read after them.
        w.Loop.StepFrames(4, RaceWorld.Frame);
        Assert.Equal(1, pressed);

        button.Interactable = false;
        Assert.False(bot.Press(button));
    }

    [Fact]
    public void Press_leaves_alone_a_button_another_screen_or_the_shells_advert_lies_over()
    {
        var (w, bot) = Boot();
        using var _ = w;
        var below = UiBuilder.CreateCanvas("Below", 50);
        var button = UiBuilder.CreateButton("Go", below.Transform, new Vector2(300, 120), "Go", Color.White);
        var pressed = 0;
        button.OnClick.AddListener(() => pressed++);
        w.Loop.StepFrames(2, RaceWorld.Frame);

        // This flag is static and is cleared again right after the check. Left on, it could cause
        // the refusal tested next and hide what the cover does.
        Pelmora.Engine.Bridge.HostView.OverlayBlocksInput = true;
        Assert.False(bot.Press(button));
        Pelmora.Engine.Bridge.HostView.OverlayBlocksInput = false;

        // A screen on top (the subject screen over the dan screen) catches the finger first.
        var above = UiBuilder.CreateCanvas("Above", 60);
        // At 600x400 on the canvas of order 60, the cover hides the whole 300x120 button on order
        // 50. It has no click handler: a plain image is enough to block the press.
        UiBuilder.CreateImage("Cover", above.Transform, new Vector2(600, 400), null, Color.White);
        w.Loop.StepFrames(2, RaceWorld.Frame);
        Assert.False(bot.Press(button));

        above.GameObject.SetActive(false);
        w.Loop.StepFrames(2, RaceWorld.Frame);
        Assert.True(bot.Press(button));
        w.Loop.StepFrames(4, RaceWorld.Frame);
        // A single click in total also shows that the two refused presses had no delayed effect.
        Assert.Equal(1, pressed);
    }
}
