/*
 * Drives the progression screens (subject schedule, unlock, theme caption, diamond flight, upgrade
 * widgets) in a simulated world and checks what they show at chosen moments. A test builds its
 * screen, triggers it by a call, an event or a tap, then steps the loop by hand, mostly at 1/60 s,
 * so the frame counts are durations. Those counts are picked to fall before, inside or after an
 * animation, and a changed animation length needs changed counts. The screens work on static state
 * (archive, like system, shell switch, event system), so the constructor and Dispose prepare and
 * reset parts of it around each test case.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;
using Pelmora.Game.Progression.Templates;
using Pelmora.Game.Tests.Support;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Tests.Progression;

public sealed class ProgressionScreensTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// constructor resets the like system and asks for an event system.
    /// </summary>
    private readonly GameWorld _world = new();
    /// <summary>
    /// Starts after the world is built, so messages logged during that construction are not in it.
    /// </summary>
    private readonly LogCapture _log = new();

    public ProgressionScreensTests()
    {
        // The like system is static and outlives the test instance; without the reset a score left
        // by another test would carry over.
        LikeAndDiamondSystem.Reset();
        ScreenTap.EnsureEventSystem();
    }

    public void Dispose()
    {
        // The log goes first and the world last, so the teardown in between still has a world to
        // work in. The shell switch is static too, and goes back to null because two tests set it.
        _log.Dispose();
        CorvalaSystem.SimulateShell = null;
        LikeAndDiamondSystem.Reset();
        _world.Dispose();
    }

    /// <summary>
    /// Gives the screen one usable picture and the theme name. The 64 x 32 size is deliberate: a
    /// later test expects the picture's rectangle to take exactly that size.
    /// </summary>
    private CanvasSubjectScheduleController Subject()
    {
        SubjectScheduleScreen.Build();
        var s = CanvasBase.GetInstance<CanvasSubjectScheduleController>()!;
        s.GetPicImages(new Dictionary<string, Sprite>
        {
            ["Top"] = Sprite.Create(new Texture2D(64, 32, "top"), "top"),
            ["Nowhere"] = Sprite.Create(new Texture2D(8, 8, "x"), "x"), // names no picture: ignored
        }, "Sunset Glam");
        return s;
    }

    /// <summary>
    /// The same text field holds the percentage while the bar is short of 100 and the theme name
    /// once it is complete, so this can return "Sunset Glam" as well as "50%".
    /// </summary>
    private static string Percent(CanvasSubjectScheduleController s) => s.scheduleText!.Content;

    /// <summary>
    /// Null means that the button holder is off or that no panel in it is on. SingleOrDefault
    /// throws when two panels are active, so a call also checks that they exclude one another.
    /// </summary>
    private static string? ShownPanel(CanvasSubjectScheduleController s)
    {
        var buttons = s.Transform.Find("BgPanel/BottomButtons")!;
        if (!buttons.GameObject.ActiveSelf) return null;
        return buttons.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name).SingleOrDefault();
    }

    /// <summary>
    /// With offset 4 a share is 100 / 4 = 25, and level n runs from (n - 1) * 25 to n * 25: level 3
    /// goes from 50 to 75. Level 6 counts as level 4.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 0f, 25f)]
    [InlineData(3, 4, 50f, 75f)]
    [InlineData(4, 4, 75f, 100f)]
    [InlineData(6, 4, 75f, 100f)] // capped at the offset
    public void The_bar_steps_one_offset_share_per_won_level(int n, int offset, float start, float end) =>
        Assert.Equal((start, end), CanvasSubjectScheduleController.GetScheduleRange(n, offset));

    /// <summary>
    /// Both cases give the range 75 to 100, so a level past the offset must complete the subject
    /// just as the last one does.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void At_the_last_level_the_bar_runs_to_100_the_picture_pops_with_the_name_and_the_next_panel_shows(int n)
    {
        var s = Subject();
        var (start, end) = CanvasSubjectScheduleController.GetScheduleRange(n, 4);
        s.SetSchedule(start, end);
        s.Show();
        s.RunSchedule(null);
        // RunSchedule puts the bar at its start value at once, before a frame has run.
        Assert.Equal(0.75f, s.imageDic["Middle"].FillAmount, 3);

        _world.Loop.StepFrames(15, 1f / 60f); // halfway through the half second
        // A linear run would be at 0.875 here; the range leaves room for a frame more or less.
        Assert.InRange(s.imageDic["Middle"].FillAmount, 0.8f, 0.95f);
        // 33 frames in all, 0.55 s: the bar has just finished and the picture has only begun to
        // pop. More frames here could let the panel appear and fail the null check below.
        _world.Loop.StepFrames(18, 1f / 60f);
        Assert.True(s.IsGetSubject);
        Assert.Equal("Sunset Glam", Percent(s));
        Assert.True(s.effect100!.ActiveSelf);
        Assert.Null(ShownPanel(s)); // the picture is still popping
        // Another 0.42 s covers the pop; the next panel waits for its end.
        _world.Loop.StepFrames(25, 1f / 60f);
        Assert.Equal(1f, s.imageDic["Top"].Transform.LocalScale.X, 3);
        Assert.Equal(new Vector2(64, 32), ((RectTransform)s.imageDic["Top"].Transform).SizeDelta);
        Assert.Equal("NextPanel", ShownPanel(s));
    }

    [Fact]
    public void Below_100_the_ad_panel_shows_and_a_watched_video_at_50_runs_the_bar_on_to_the_next_panel()
    {
        var s = Subject();
        // Level 2 of 4 runs from 25 to 50, so the bar stops short of 100 and the ad panel is
        // offered instead of the next one.
        var (start, end) = CanvasSubjectScheduleController.GetScheduleRange(2, 4);
        var nexts = 0;
        var declined = 0;
        // With the simulated shell on, the ad request is answered as a watched video, which is
        // what lets the tap below reach the success branch.
        CorvalaSystem.SimulateShell = true;
        new GameObject(CorvalaSystem.ObjectName).AddComponent<CorvalaSystem>();
        // What the end of the level sets up: video completes the subject, no-thanks goes on, next starts it.
        s.SetCallbacks(
            () => CorvalaSystem.Instance!.GameShowRewardVideoAd(AdLog.video_unlock_theme, (ok, _) =>
            {
                // Only 1 counts as watched; on another result the callback leaves the bar and the
                // ad panel as they are.
                if (ok != 1) return;
                s.HideButtons();
                s.SetSchedule(50f, 100f);
                s.RunSchedule(null);
            }),
            () => declined++,
            () => nexts++);
        s.SetSchedule(start, end);
        s.Show();
        s.RunSchedule(null);
        // 40 frames are 0.67 s, past the half second the bar takes.
        _world.Loop.StepFrames(40, 1f / 60f);
        Assert.Equal("50%", Percent(s));
        Assert.Equal("AdPanel", ShownPanel(s));
        Assert.False(s.IsGetSubject);

        ScreenTap.Tap(_world.Loop, s.Transform.Find("BgPanel/BottomButtons/AdPanel/AdBtn")!.GameObject.GetComponent<Button>()!);
        Assert.Contains("点击广告按钮", _log.Infos);
        Assert.Null(ShownPanel(s)); // hidden while the bar runs again
        Assert.InRange(s.imageDic["Middle"].FillAmount, 0.5f, 0.56f); // the bar restarted at 50 % (two frames of the tap have run)
        // About 1.17 s, enough for the second run of the bar and the picture's pop after it.
        _world.Loop.StepFrames(70, 1f / 60f);
        Assert.Equal(1f, s.imageDic["Middle"].FillAmount, 3);
        Assert.Equal("NextPanel", ShownPanel(s));

        ScreenTap.Tap(_world.Loop, s.Transform.Find("BgPanel/BottomButtons/NextPanel/NextBtn")!.GameObject.GetComponent<Button>()!);
        // One tap gives one call of the next callback, and the video path must not have run the
        // no-thanks callback on its way.
        Assert.Equal(1, nexts);
        Assert.Equal(0, declined);
        Assert.Contains("点击NextBtn按钮", _log.Infos);
    }

    [Theory]
    [InlineData(25f, "25%")]
    [InlineData(100f, "100%")]
    [InlineData(62.4f, "62%")]
    public void Percent_text_has_no_decimals(float value, string text) =>
        Assert.Equal(text, CanvasSubjectScheduleController.DisposeScheduleStr(value));

    /// <summary>
    /// Index 0 is the ad panel and index 2 lies past the end. The second call must neither throw
    /// nor hide the panel that is already up.
    /// </summary>
    [Fact]
    public void A_panel_index_past_the_last_panel_shows_nothing_new()
    {
        var s = Subject();
        s.ShowBtnPanel(0);
        s.ShowBtnPanel(2);
        Assert.Equal("AdPanel", ShownPanel(s));
    }

    [Fact]
    public void The_unlock_screen_records_the_surroundings_plays_its_intro_and_a_second_continue_tap_while_fading_does_nothing()
    {
        UnlockSurroundingScreen.Build();
        var unlock = CanvasBase.GetInstance<CanvasUnlockSurroundingController>()!;
        _world.Loop.StepFrames(1);
        var events = EventSystem.Current!;
        events.Enabled = false; // the start-up sequence switched taps off
        var pic = Sprite.Create(new Texture2D(72, 128, "bg"), "bg");

        // The listeners run inside the dispatch, so the archive entry, texts, colours and sizes
        // are checked without stepping a frame.
        CustomEventManager.Instance.DispatchEvent(CustomUIEventNames.OnSceneUnlock, new StuSceneUnlockInfo { index = 0, bg = pic, bg2 = pic, girlSketch = pic });
        Assert.Equal(new[] { 0 }, LocalArchive.BgUnlocked);
        Assert.True(unlock.IsShow);
        Assert.Equal("Candy", unlock.cityName!.Content);
        Assert.Equal(new Color(1f, 0.25f, 0.5f, 1f), unlock.cityName.Color);
        Assert.Same(pic, unlock.girl!.Sprite);
        Assert.Equal(new Vector2(72, 128), ((RectTransform)unlock.bg!.Transform).SizeDelta);
        // Taps stay off while the intro plays, so the continue button cannot be tapped before the
        // screen is complete.
        Assert.False(events.Enabled);

        _world.Loop.StepFrames(90, 1f / 60f); // the intro ends and hands taps back
        Assert.True(events.Enabled);

        unlock.OnContinueBtnClick();
        Assert.True(unlock.IsFading);
        _world.Loop.StepFrames(3, 1f / 60f);
        // Taken three frames into the fade. Had the second tap restarted it, alpha would be back
        // near 1 after the next frame and the strict comparison would fail.
        var alpha = unlock.canvasGroup!.Alpha;
        unlock.OnContinueBtnClick(); // ignored: the fade goes on from where it was
        _world.Loop.StepFrames(1, 1f / 60f);
        Assert.True(unlock.canvasGroup.Alpha < alpha);
        _world.Loop.StepFrames(15, 1f / 60f);
        Assert.False(unlock.IsShow);
        Assert.False(unlock.IsFading);
        // The finished screen is hidden through IsShow, not through transparency: alpha is back at
        // 1.
        Assert.Equal(1f, unlock.canvasGroup.Alpha);
    }

    [Fact]
    public void The_theme_caption_rises_in_on_the_match_and_goes_at_the_end()
    {
        // The order matters: the level is chosen, a config already loaded is released, and the
        // preload runs to its end before LoadLevelConfig returns the level whose theme the caption
        // must show.
        LocalArchive.CurrentLevel = 0;
        LevelConfigLoader.ReleaseLevelConfigLoaded();
        _world.Loop.Wait(LevelConfigLoader.PreLoadLevelConfig());
        var level = LevelConfigLoader.LoadLevelConfig()!;
        ThemeScreen.Build();
        var theme = CanvasBase.GetInstance<CanvasThemeController>()!;
        _world.Loop.StepFrames(1);

        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnMatched);
        Assert.True(theme.IsShow);
        Assert.Equal(level.theme, theme.textTheme!.Content);
        Assert.Equal(GameValueConfig.Instance!.DicThemeConfig![level.themeType].conceptColor, theme.textConcept!.Color);
        var bg = theme.themeBg!.Transform;
        // The caption starts below its resting place and at scale zero, and ends at y = -300 and
        // full size.
        Assert.Equal(new Vector3(0, -1000, 0), bg.LocalPosition);
        Assert.Equal(Vector3.Zero, bg.LocalScale);

        Time.TimeScale = 0f; // unscaled: the caption still plays in a paused game
        _world.Loop.StepFrames(60 * 3, 1f / 60f);
        // The time scale is static, so it is put back before the rest of the test runs.
        Time.TimeScale = 1f;
        Assert.Equal(Vector3.One, bg.LocalScale);
        Assert.Equal(new Vector3(0, -300, 0), bg.LocalPosition);
        // The fixture's theme picture is a texture, not a sprite: one warning, and the caption plays without it.
        // The picture decodes on a worker: give it real time, not only frames.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Frames and real time are both needed: the worker decodes while the thread sleeps, and
        // the loop delivers the result. The deadline turns a picture that does not arrive into a
        // failed assertion instead of a hang.
        while (theme.themeBg.Sprite is null && DateTime.UtcNow < deadline)
        {
            _world.Loop.Step(1f / 60f);
            Thread.Sleep(1);
        }

        Assert.NotNull(theme.themeBg.Sprite);
        Assert.Empty(_log.Errors);
        Assert.Empty(_log.Errors);

        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnEnd);
        Assert.False(theme.IsShow);
    }

    [Fact]
    public void A_diamond_flight_launches_ten_runs_the_first_callback_ten_times_and_the_second_once_and_hides_on_the_tower()
    {
        ObtainDiamondScreen.Build();
        var screen = CanvasBase.GetInstance<CanvasObtainDiamondController>()!;
        _world.Loop.StepFrames(1);
        var each = 0;
        // Holds how many first-callback calls had happened when the second one ran; -1 means it
        // has not run. A value of 10 shows that it waited for the whole flight.
        var lastAt = -1;
        CustomEventManager.Instance.DispatchEvent(CustomUIEventNames.OnObtainDiamonds, new StuDiamondCollect
        {
            positionFrom = Vector3.Zero,
            callbacks = new List<Action> { () => each++, () => lastAt = each },
        });
        Assert.True(screen.IsShow);

        // 40 frames are 0.67 s, just short of the first landing.
        _world.Loop.StepFrames(40, 1f / 60f); // the first lands after 0.7 s
        Assert.Equal(0, each);
        // 85 frames in all, 1.42 s. Launches are 0.07 s apart, so the tenth starts at 9 * 0.07 =
        // 0.63 s.
        _world.Loop.StepFrames(45, 1f / 60f); // the tenth starts at 0.63 s and lands at 1.33 s
        Assert.Equal(10, each);
        Assert.Equal(10, lastAt);

        CustomEventManager.Instance.DispatchEvent(CustomEventNames.ShowTower);
        Assert.False(screen.IsShow);
    }

    [Fact]
    public void The_upgrade_widget_buys_with_diamonds_and_falls_back_to_a_video_that_must_succeed()
    {
        CorvalaSystem.SimulateShell = true;
        new GameObject(CorvalaSystem.ObjectName).AddComponent<CorvalaSystem>();
        var canvas = UiBuilder.CreateCanvas("Home");
        // Enough for one purchase at 20 but not for a second: 39 - 20 leaves 19, below the next
        // price of 22.
        LocalArchive.DiamondAmount = 39;
        var like = UpgradeWidget.Build(canvas.Transform, UpgradeType.Like, new Vector2(-260, 0));
        var prize = UpgradeWidget.Build(canvas.Transform, UpgradeType.Prize, new Vector2(260, 0));
        _world.Loop.StepFrames(1);

        Assert.Equal(("LEVEL 1", "20"), (like.textLevel!.Content, like.textDiamondAmount!.Content));
        Assert.True(like.diamondArea!.ActiveSelf);
        Assert.False(like.freeArea!.ActiveSelf);

        ScreenTap.Tap(_world.Loop, like);
        Assert.Equal((19, 2), (LocalArchive.DiamondAmount, LocalArchive.LikeLevel));
        // Both widgets redrew: 19 diamonds buy neither now.
        Assert.Equal(("LEVEL 2", "22"), (like.textLevel.Content, like.textDiamondAmount.Content));
        // The free area takes the place of the price when the diamonds do not suffice, and the
        // prize widget changes too although only the other one was tapped.
        Assert.True(like.freeArea.ActiveSelf);
        Assert.True(prize.freeArea!.ActiveSelf);
        Assert.False(prize.diamondArea!.ActiveSelf);

        ScreenTap.Tap(_world.Loop, prize); // the simulated shell watches the video to the end
        // The video costs no diamonds, and the prize widget raises DiamondLevel, not LikeLevel.
        Assert.Equal((19, 2), (LocalArchive.DiamondAmount, LocalArchive.DiamondLevel));
        Assert.Equal("LEVEL 2", prize.textLevel!.Content);

        // A video that fails leaves everything as it was.
        CorvalaSystem.SimulateShell = false;
        // With the simulation off the request gets no automatic answer, so the shell's reply is
        // passed in by hand on the next line, with isSuccess 0.
        prize.OnUpgradeClick();
        CorvalaSystem.Instance!.NativeShowRewardVideoAd("{\"isSuccess\":0,\"channel\":\"video_diamond_upgrade\"}");
        Assert.Equal((19, 2), (LocalArchive.DiamondAmount, LocalArchive.DiamondLevel));
    }
}
