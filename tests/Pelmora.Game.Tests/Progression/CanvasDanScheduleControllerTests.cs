/*
 * Exercises the tier ladder screen: its bars, badges, new-battle button and new-tier panel. Each
 * test stores a like total and the last level's gain, opens the screen, then starts a fill
 * directly or through an event and steps the loop at 60 frames a second to look at the state
 * between animations. The screen reads static like and archive state, so the constructor resets
 * the like and score systems before building it, and Dispose resets the likes and the time scale.
 */
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;
using Pelmora.Game.Progression.Templates;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Progression;

public sealed class CanvasDanScheduleControllerTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly LogCapture _log = new();
    private readonly CanvasDanScheduleController _dan;

    public CanvasDanScheduleControllerTests()
    {
        LikeAndDiamondSystem.Reset();
        ScoreSystem.Init();
        ScreenTap.EnsureEventSystem();
        // Build has to come first: GetInstance on the next line looks up the controller it
        // creates.
        DanScheduleScreen.Build();
        _dan = CanvasBase.GetInstance<CanvasDanScheduleController>()!;
    }

    public void Dispose()
    {
        _log.Dispose();
        // One test pauses the game with a time scale of 0, which would otherwise carry over into
        // later tests.
        Time.TimeScale = 1f;
        LikeAndDiamondSystem.Reset();
        _world.Dispose();
    }

    /// <summary>
    /// Sets the grand total and the part of it won in the last level. The ladder opens at the
    /// difference: 2100 with 1650 just won starts at 450.
    /// </summary>
    private static void Stored(int total, int lastLevel)
    {
        LocalArchive.TotalLikeAmount = total;
        LikeAndDiamondSystem.UpdateCurrentLike(lastLevel);
    }

    /// <summary>
    /// Fill of each bar in tier order, with -1 for a hidden bar so that it cannot be mistaken for
    /// an empty one. Rounding to three places absorbs float error from the animation.
    /// </summary>
    private float[] Fills() => _dan.scheduleList.Select(b => b.GameObject.ActiveSelf ? MathF.Round(b.FillAmount, 3) : -1f).ToArray();

    private bool[] Badges() => _dan.signList.Select(s => s.GameObject.ActiveSelf).ToArray();

    [Fact]
    public void The_screen_collects_five_bars_and_five_badges_in_tier_order_and_starts_hidden()
    {
        Assert.Equal(5, _dan.scheduleList.Count);
        Assert.Equal(5, _dan.signList.Count);
        Assert.All(_dan.signList, s => Assert.Contains("Sign", s.GameObject.Name));
        Assert.Equal(new[] { "Dan0", "Dan1", "Dan2", "Dan3", "Dan4" }, _dan.scheduleList.Select(b => b.Transform.Parent!.GameObject.Name));
        Assert.False(_dan.IsShow);
        Assert.False(_dan.newBattleBtn!.GameObject.ActiveSelf);
        Assert.False(_dan.upDanPanel!.GameObject.ActiveSelf);
        Assert.NotNull(_dan.flyHeartScripts);
    }

    [Fact]
    public void A_total_of_exactly_500_fills_the_first_bar_with_its_badge_and_the_next_fill_starts_at_tier_one()
    {
        Stored(500, 0);
        _dan.Show(onlyShow: false);
        Assert.Equal(new[] { 1f, -1f, -1f, -1f, -1f }, Fills());
        Assert.Equal(new[] { true, false, false, false, false }, Badges());

        // The total now includes the 400 just won, so the fill runs from 500 to 900; GetScore must
        // be called to pick up the new numbers.
        LocalArchive.TotalLikeAmount = 900;
        LikeAndDiamondSystem.UpdateCurrentLike(400);
        _dan.GetScore();
        _dan.ShowAddSchedule(1f, null);
        Assert.Contains("当前状态索引1            最终段位索引1", _log.Infos);
        _world.Loop.StepFrames(70, 1f / 60f);
        // A bar shows the whole total over its tier's upper bound, not the progress since the
        // previous tier: 900 / 2000 = 0.45.
        Assert.Equal(new[] { 1f, 0.45f, -1f, -1f, -1f }, Fills());
    }

    [Fact]
    public void From_450_to_2100_the_bars_fill_tier_by_tier_in_equal_slices_of_the_time()
    {
        Stored(2100, 1650);
        _dan.Show(onlyShow: false);
        Assert.True(_dan.IsShow);
        // 2100 - 1650 = 450, and 450 / 500 = 0.9 of the first bar.
        Assert.Equal(new[] { 0.9f, -1f, -1f, -1f, -1f }, Fills());
        Assert.False(_dan.newBattleBtn!.GameObject.ActiveSelf); // after a level the ladder shows the button

        var done = 0;
        // Tiers 0, 1 and 2 are touched, so the 3 s are split into three slices of 1 s, however far
        // each bar has to travel.
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.ShowAddSchedule, new AddScheduleStruct(3f, () => done++));
        Assert.Contains("当前状态索引0            最终段位索引2", _log.Infos);

        _world.Loop.StepFrames(63, 1f / 60f); // just past the first slice of 1 s
        Assert.Equal(1f, Fills()[0]);
        Assert.True(Badges()[0]);
        Assert.False(Badges()[1]);
        // 123 frames are about 2.05 s: the second slice is over, the third has just begun, and the
        // callback must still wait.
        _world.Loop.StepFrames(60, 1f / 60f);
        Assert.Equal(new[] { 1f, 1f }, Fills().Take(2));
        Assert.Equal(new[] { true, true, false }, Badges().Take(3));
        Assert.Equal(0, done);
        _world.Loop.StepFrames(60, 1f / 60f);
        // 2100 / 10000 = 0.21. The third badge stays hidden because its tier is not complete.
        Assert.Equal(new[] { 1f, 1f, 0.21f, -1f, -1f }, Fills());
        Assert.Equal(new[] { true, true, false, false, false }, Badges());
        Assert.Equal(1, done);
    }

    [Fact]
    public void Above_every_threshold_all_bars_are_full_and_the_next_fill_runs_its_callback_at_once()
    {
        Stored(320000, 10);
        _dan.Show(onlyShow: true);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 1f }, Fills());
        Assert.All(Badges(), Assert.True);

        var done = 0;
        _dan.ShowAddSchedule(1.5f, () => done++);
        // No frame has been stepped since the call, so the callback ran synchronously.
        Assert.Equal(1, done);
        Assert.Contains("已经打到最高段位", _log.Infos);
    }

    [Fact]
    public void A_fill_whose_tier_in_progress_lies_beyond_the_final_tier_stops_without_its_callback()
    {
        Stored(2100, 0);
        _dan.Show(onlyShow: true); // tier 2 in progress
        // Lowering the total to 300 puts the final tier at 0, below the tier 2 that the screen has
        // in progress. The fill logs a message and returns without running the callback.
        LocalArchive.TotalLikeAmount = 300;
        _dan.GetScore();
        var done = 0;
        _dan.ShowAddSchedule(1f, () => done++);
        Assert.Contains("计算错误,重新计算", _log.Infos);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Only_looking_shows_the_button_half_a_second_of_real_time_later_even_when_paused_and_it_runs_its_action()
    {
        Stored(1200, 0);
        var pressed = 0;
        StaticCanvasController.ShowRankCanvas(() => pressed++, onlyShow: true);
        Time.TimeScale = 0f;
        // 25 frames are about 0.42 s, just short of the half second; the 10 further frames bring
        // it to about 0.58 s. With the time scale at 0, only an unscaled timer can get there.
        _world.Loop.StepFrames(25, 1f / 60f);
        Assert.False(_dan.newBattleBtn!.GameObject.ActiveSelf);
        _world.Loop.StepFrames(10, 1f / 60f);
        Assert.True(_dan.newBattleBtn.GameObject.ActiveSelf);

        ScreenTap.Tap(_world.Loop, _dan.newBattleBtn);
        Assert.Equal(1, pressed);
        Assert.Contains("点击了newBattle按钮", _log.Infos);
    }

    /// <summary>
    /// Upper bounds belong to the lower tier: 2000 still gives STYLIST and 2001 gives ICON. At 300
    /// no tier has been completed, so the text is empty; far above the top it stays STAR.
    /// </summary>
    [Theory]
    [InlineData(501, "STYLIST")]
    [InlineData(2000, "STYLIST")]
    [InlineData(2001, "ICON")]
    [InlineData(10001, "IDOL")]
    [InlineData(60000, "STAR")]
    [InlineData(400000, "STAR")]
    [InlineData(300, "")]
    public void The_new_tier_panel_names_the_tier_just_completed(int total, string word)
    {
        Stored(total, 0);
        _dan.GetScore();
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.ShowUpDanPanel);
        Assert.True(_dan.upDanPanel!.GameObject.ActiveSelf);
        // The panel is active at once but scaled to zero, and grows to full size within the 25
        // frames (about 0.42 s) stepped next.
        Assert.Equal(0f, _dan.upDanPanel.LocalScale.X);
        _world.Loop.StepFrames(25, 1f / 60f);
        Assert.Equal(1f, _dan.upDanPanel.LocalScale.X, 3);
        Assert.Equal(word, _dan.upDanPanel.Find("TextPanel/Text")!.GameObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_ladder_event_shows_the_button_and_its_replaced_action_raises_end_continue()
    {
        var continued = 0;
        CustomEventManager.Instance.AddListener(CustomEventNames.OnEndContinue, (_, _) => continued++);
        Stored(700, 200);
        StaticCanvasController.ShowRankCanvas(() => Assert.Fail("the ladder replaces this action"), onlyShow: false);
        // Must replace the action given to ShowRankCanvas, not add to it; otherwise the tap would
        // also run the Assert.Fail above.
        _dan.SetCallBacks(() => CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnEndContinue));
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.ShowNewBattalBtn);
        Assert.True(_dan.newBattleBtn!.GameObject.ActiveSelf);

        ScreenTap.Tap(_world.Loop, _dan.newBattleBtn);
        Assert.Equal(1, continued);
    }
}
