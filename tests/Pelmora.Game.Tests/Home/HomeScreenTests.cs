/*
 * Checks what the home screen shows for a given save state and what each of its buttons sets off.
 * A test writes LocalArchive first, opens the screen, then taps buttons through HomeWorld and
 * looks at events, log lines, recorded native calls and scene loads. Where a button leads to
 * another screen, that screen is opened beforehand, so the tap only has to show it. Scene loads
 * are replaced by registered callbacks that count them.
 */
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Home;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Home;

public class HomeScreenTests : IDisposable
{
    private readonly HomeWorld _w = new();

    public void Dispose() => _w.Dispose();

    private CanvasHomeController OpenHome() => _w.Open<CanvasHomeController>(HomeTemplates.HomeKey);

    /// <summary>
    /// The cells are reached through the strip's own controller, so their order is the one the
    /// controller uses.
    /// </summary>
    private static SingleLevelProgressController[] Cells(CanvasHomeController home) =>
        home.levelProgressArea!.GetComponent<LevelProgressController>()!.singleLevelProgressControllers;

    /// <summary>
    /// The stored value counts finished levels and the strip shows them in groups of five. For 7,
    /// the group starts at 6, two cells (6 and 7) are on and 8 is highlighted. The first group
    /// leads to surroundings 1, the second to 2, and the group from 16 to 20 leads back round to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 1, 1)]
    [InlineData(7, 6, 2, 8, 2)]
    [InlineData(19, 16, 4, 20, 0)]
    public void The_strip_shows_the_group_of_levels_and_the_surroundings_it_leads_to(int stored, int firstCell, int finished, int highlighted, int surroundings)
    {
        LocalArchive.CurrentLevel = stored;
        var home = OpenHome();

        var cells = Cells(home);
        Assert.Equal(5, cells.Length);
        Assert.Equal(Enumerable.Range(firstCell, 5).Select(n => n.ToString()), cells.Select(c => c.textLevel!.Content));
        Assert.Equal(finished, cells.Count(c => c.areaOn!.ActiveSelf));
        // The two halves of a cell must differ, so each cell shows exactly one of them.
        Assert.All(cells, c => Assert.NotEqual(c.areaOn!.ActiveSelf, c.areaOff!.ActiveSelf));
        // Comparing with a one-element array also proves that no second cell is highlighted.
        Assert.Equal(new[] { highlighted }, cells.Where(c => c.effect!.ActiveSelf).Select(c => c.Level));

        var strip = home.levelProgressArea!.GetComponent<LevelProgressController>()!;
        Assert.Equal(surroundings, strip.SurroundingsIndex);
        Assert.Equal(GameValueConfig.Instance!.surroundingsConfig[surroundings].name, strip.sceneText!.Content);
        Assert.Equal("Scene/Icon_" + surroundings, strip.sceneImage!.Sprite!.Name);
    }

    /// <summary>
    /// The values 2 and 3 sit on either side of the threshold, which is compared with the stored
    /// count of finished levels.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(12, true)]
    public void The_christmas_entry_shows_from_level_three_on(int stored, bool shown)
    {
        LocalArchive.CurrentLevel = stored;
        var home = OpenHome();
        Assert.Equal(shown, home.xmasBtn!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void The_christmas_mark_stays_while_christmas_levels_remain(int xmasDone, bool marked)
    {
        // Three finished levels are enough for the Christmas entry to show, so the mark is tested
        // on a visible entry.
        LocalArchive.CurrentLevel = 3;
        LocalArchive.CurrentXmasLevel = xmasDone;
        // Guards the test data: the rows for 4 and 5 only straddle the end of the Christmas levels
        // while there are five of them.
        Assert.Equal(5, LevelConfigLoader.XmasLevelCount);
        var home = OpenHome();
        Assert.Equal(marked, home.xmasMark!.ActiveSelf);
    }

    [Fact]
    public void Christmas_mode_swaps_the_furniture_and_drops_the_start_button()
    {
        var normal = OpenHome();
        // The normal height is measured on a first screen, which is destroyed before the Christmas
        // one opens, so only one home screen exists at a time.
        var normalY = normal.startBtn!.LocalPosition.Y;
        GameObject.DestroyImmediate(normal.GameObject);

        LocalArchive.IsPlayingXmas = true;
        LocalArchive.CurrentLevel = 9;
        var home = OpenHome();

        Assert.All(home.commonObjects, o => Assert.False(o.ActiveSelf));
        Assert.All(home.christmasObjects, o => Assert.True(o.ActiveSelf));
        Assert.False(home.levelProgressArea!.ActiveInHierarchy);
        // The drop is subtracted, so the button sits lower than in normal mode by that constant.
        Assert.Equal(normalY - CanvasHomeController.XmasStartButtonDrop, home.startBtn!.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_strip_follows_the_first_show_and_hide_only()
    {
        var home = OpenHome();
        var strip = home.levelProgressArea!;
        Assert.True(strip.ActiveSelf);

        home.Hide();
        Assert.False(strip.ActiveSelf);
        home.Show();
        Assert.True(strip.ActiveSelf);
        // From the second hide on, the strip is left alone: it stays on here, and after being
        // switched off by hand it stays off through the next show.
        home.Hide();
        Assert.True(strip.ActiveSelf);
        strip.SetActive(false);
        home.Show();
        Assert.False(strip.ActiveSelf);
    }

    [Fact]
    public void Start_destroys_the_screen_and_hands_the_station_icons_to_the_run()
    {
        LocalArchive.CurrentLevel = 4;
        var home = OpenHome();
        object? payload = null;
        // The listener has to be in place before the tap, because the event carries the icons only
        // once, as its payload.
        CustomEventManager.Instance.AddListener(CustomEventNames.OnStartBtnClick, (_, u) => payload = u);
        using var log = new LogCapture();

        _w.Tap(home.startBtn!.GameObject.GetComponent<Button>()!);

        Assert.True(home.IsDestroyed);
        var icons = Assert.IsType<List<Sprite>>(payload);
        Assert.Equal(HomeScreenBuilder.BordIconKeys, icons.Select(s => s.Name));
        Assert.Contains("点击了开始按钮", log.Infos);
        // The shell is told the level being entered, one above the stored count of finished
        // levels: 4 is reported as 5.
        Assert.Equal(new object?[] { 5 }, Assert.Single(_w.Calls("gameEnterLevel")));
        Assert.Equal(20L, Assert.Single(_w.Calls("gameVibrator"))[0]);
        Assert.Contains(_w.Calls("gameLogEvent"), c => (string)c[0]! == "custom_tap_start");
        // A destroyed screen must also leave the registry, or later lookups would return a dead
        // object.
        Assert.Null(CanvasBase.GetInstance<CanvasHomeController>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_skip_button_is_there_in_debug_builds_only(bool debug)
    {
        // The check is a static delegate and is read while the screen opens, so it is replaced
        // first. The finally block puts the backend's own check back for the tests that follow.
        CanvasHomeController.IsDebugBuild = () => debug;
        try
        {
            var home = OpenHome();
            Assert.Equal(debug, home.btnSkip!.ActiveSelf);
        }
        finally
        {
            CanvasHomeController.IsDebugBuild = () => Sdk.Backend.CorvalaApi.IsDebugBuild;
        }
    }

    [Fact]
    public void Skip_counts_the_level_as_won_and_reloads_the_game_scene()
    {
        var loads = 0;
        // Registering the scene name with a counter lets the test see the load without bringing in
        // the real game scene.
        SceneManager.RegisterScene(CanvasHomeController.GameSceneName, _ => loads++);
        LocalArchive.CurrentLevel = 6;
        // Set to true beforehand so that the check below proves the skip clears it.
        LocalArchive.IsPlayingLevelSpecial = true;
        var home = OpenHome();

        _w.Tap(home.btnSkip!.GetComponent<Button>()!);

        Assert.Equal(7, LocalArchive.CurrentLevel);
        Assert.False(LocalArchive.IsPlayingLevelSpecial);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void The_christmas_entry_switches_mode_behind_the_loading_screen()
    {
        var loads = 0;
        SceneManager.RegisterScene(CanvasHomeController.GameSceneName, _ => loads++);
        LocalArchive.CurrentLevel = 3;
        // Opened and then hidden, so that IsShow after the tap can only come from the tap itself.
        var loading = _w.Open<CanvasLoadingController>(HomeTemplates.LoadingKey);
        loading.Hide();
        var home = OpenHome();

        _w.Tap(home.xmasBtn!.GetComponent<Button>()!);

        Assert.True(LocalArchive.IsPlayingXmas);
        Assert.True(loading.IsShow);
        Assert.Equal(1, loads);
        Assert.Contains(_w.Calls("gameLogEvent"), c => (string)c[0]! == "custom_christmas_entry_click");
    }

    [Fact]
    public void Settings_and_wardrobe_open_from_their_buttons()
    {
        var settings = _w.Open<CanvasSettingController>(HomeTemplates.SettingKey);
        var wardrobe = _w.Open<CanvasSkinColorController>(HomeTemplates.SkinColorKey);
        var home = OpenHome();
        // Both screens start hidden when they are built, which makes the later IsShow checks
        // meaningful.
        Assert.False(settings.IsShow);
        Assert.False(wardrobe.IsShow);

        _w.Tap(home.Transform.Find("SafeArea/BtnSetting")!.GameObject.GetComponent<Button>()!);
        Assert.True(settings.IsShow);
        // Closed again so that the settings screen does not lie over the wardrobe button that is
        // tapped next.
        settings.OnCloseButtonClick();

        _w.Tap(home.skinBtn!.GameObject.GetComponent<Button>()!);
        Assert.True(wardrobe.IsShow);
        Assert.Contains(_w.Calls("gameLogEvent"), c => (string)c[0]! == "custom_skin_color_entry_click");
    }

    [Fact]
    public void The_rank_view_hides_home_and_its_new_battle_button_brings_it_back()
    {
        // The rank screen's template is registered separately from the home templates that
        // HomeWorld sets up, and must be known before Open asks for its key.
        Game.Progression.Templates.ProgressionTemplates.Register();
        var dan = _w.Open<Game.Progression.CanvasDanScheduleController>(Game.Progression.Templates.ProgressionTemplates.DanScheduleKey);
        // High enough for the Christmas entry to be shown, so the last check can tell that it is
        // back along with the home screen.
        LocalArchive.CurrentLevel = 5;
        var home = OpenHome();
        var raised = new List<string>();
        // One shared list for both events keeps their order, so the test can require ShowRank
        // before HideRank and no repeats.
        foreach (var name in new[] { CustomEventNames.ShowRank, CustomEventNames.HideRank })
            CustomEventManager.Instance.AddListener(name, (n, _) => raised.Add(n));
        using var log = new LogCapture();

        _w.Tap(home.Transform.Find("SafeArea/BtnRank")!.GameObject.GetComponent<Button>()!);

        Assert.Contains("切换至排名界面", log.Infos);
        Assert.Equal(new[] { CustomEventNames.ShowRank }, raised);
        Assert.False(home.IsShow);
        Assert.True(dan.IsShow);

        _w.Loop.RunFor(1f);
        _w.Tap(dan.newBattleBtn!);

        Assert.Equal(new[] { CustomEventNames.ShowRank, CustomEventNames.HideRank }, raised);
        Assert.False(dan.IsShow);
        Assert.True(home.IsShow);
        Assert.True(home.xmasBtn!.ActiveInHierarchy);
    }

    [Fact]
    public void Entering_home_starts_the_music_of_the_mode()
    {
        var bgm = _w.Loop.Wait(Engine.Assets.Assets.InstantiateAsync(HomeTemplates.BgmKey)).GetComponent<BgmController>()!;
        // The clips are loaded before home opens, so the track can start while the screen settles
        // and needs no further waiting.
        _w.Loop.Wait(bgm.Loading);
        OpenHome();
        Assert.Equal(BgmController.NormalTrack, bgm.CurrentTrack);
        Assert.True(bgm.Source!.IsPlaying);
    }
}
