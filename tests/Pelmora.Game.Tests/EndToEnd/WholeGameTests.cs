using Pelmora.Testing;
using System.Reflection;
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Home;
using Pelmora.Game.Progression;

namespace Pelmora.Game.Tests.EndToEnd;

/// <summary>
/// The game played end to end, headless, in the real scene: the bot (or the test's own finger) taps the real
/// buttons and every assertion reads what the store, the bus and the shell saw.
/// </summary>
public sealed class WholeGameTests
{
    [Fact]
    public void A_fresh_install_plays_level_1_through_the_whole_chain_and_the_first_win_stores_CurrentLevel_1()
    {
        using var s = new GameSession(seed: 1, levels: 6);
        Assert.Equal(0, LocalArchive.CurrentLevel);
        Assert.Equal(LevelConfigLoader.OrdinaryKeys![0], GameSession.LevelKey());

        s.PlayUntil(() => s.Played.Any(p => p.Won == true) && s.BetweenLevels, "no level was won");

        // Losses before the first win replay level 1; the win advances the stored level to 1 and leads to the next load.
        var firstWin = s.Played.FindIndex(p => p.Won == true);
        Assert.All(s.Played.Take(firstWin + 1), p => Assert.Equal((0, false, false), (p.CurrentLevel, p.Special, p.Xmas)));
        Assert.All(s.Played.Take(firstWin + 1), p => Assert.Equal(LevelConfigLoader.OrdinaryKeys![0], p.Key));
        Assert.Equal(1, LocalArchive.CurrentLevel);

        // The won level's chain, in order: start, four stations, the name roll, both ratings, the finishing move,
        // the end, the tower, the dan screen's new battle, and the next load's background.
        var chain = s.Journal.Skip(IndexOfStart(s, firstWin)).Select(e => e.Name).ToList();
        var expected = new[]
        {
            CustomEventNames.OnStartBtnClick, CustomEventNames.OnMatched, CustomEventNames.OnSelectionArouse,
            CustomEventNames.OnSelectionArouse, CustomEventNames.OnSelectionArouse, CustomEventNames.OnSelectionArouse,
            CustomEventNames.OnRate, CustomEventNames.OnRate, CustomEventNames.OnSelectFinishType, CustomEventNames.OnFinishTypeSelected,
            CustomEventNames.OnEnd, CustomUIEventNames.OnObtainDiamonds, CustomEventNames.ShowTower, CustomEventNames.OnEndContinue,
            CustomEventNames.OnBgChange,
        };
        // Without an offer the finishing-move panel answers inside the dispatch of its question, so the
        // journal (a later listener) notes the answer first; the pair is checked as a pair.
        var noted = chain.Take(expected.Length).ToList();
        var ask = noted.IndexOf(CustomEventNames.OnSelectFinishType);
        if (ask > 0 && noted[ask - 1] == CustomEventNames.OnFinishTypeSelected) (noted[ask - 1], noted[ask]) = (noted[ask], noted[ask - 1]);
        Assert.Equal(expected, noted);
        var stations = s.Journal.Skip(IndexOfStart(s, firstWin)).Where(e => e.Name == CustomEventNames.OnSelectionArouse).Take(4).Select(e => e.Payload);
        Assert.Equal(new object[] { 0, 1, 2, 3 }, stations);
        Assert.Empty(s.Log.Errors);
    }

    [Fact]
    public void A_loss_stores_LastLoseLevel_and_the_try_again_button_replays_the_same_level()
    {
        // No bot: the test's finger starts the level and then lets every countdown run out, so the rival wins.
        using var s = new GameSession(seed: 3, preset: () => LocalArchive.CurrentLevel = 3);
        var key = GameSession.LevelKey();
        Assert.Equal(LevelConfigLoader.OrdinaryKeys![3], key);

        s.TapWhenReady(() => CanvasBase.GetInstance<CanvasHomeController>()?.startBtn?.GameObject.GetComponent<Button>(), "the home screen's start button");
        var end = default(CanvasEndController);
        s.PlayUntil(() => (end = CanvasBase.GetInstance<CanvasEndController>()) is { IsShow: true } && end.tryAgainButton is { ActiveInHierarchy: true },
            "the level did not end with the try-again button", 240);

        Assert.False(ScoreSystem.IsWin());
        Assert.Equal(3, LocalArchive.LastLoseLevel);
        Assert.Equal(3, LocalArchive.CurrentLevel);
        Assert.False(end!.nextButton!.ActiveSelf);
        Assert.False(end.multiArea!.GameObject.ActiveSelf);

        var loads = s.Loads;
        s.TapWhenReady(() => end.tryAgainButton!.GetComponent<Button>(), "the try-again button");
        s.PlayUntil(() => s.Loads > loads && GameEntry.IsStarting == false && CanvasBase.GetInstance<CanvasHomeController>() is { IsShow: true },
            "the scene did not load again");

        Assert.Equal(3, LocalArchive.CurrentLevel);
        Assert.Equal(key, GameSession.LevelKey());
        Assert.Equal(0, s.Count(CustomEventNames.ShowTower));
        Assert.Empty(s.Log.Errors);
    }

    [Fact]
    public void Winning_level_5_brings_surroundings_1_with_its_unlock_screen_once()
    {
        using var s = new GameSession(seed: 2, levels: 12, preset: () => LocalArchive.CurrentLevel = 4);

        s.PlayUntil(() => s.Count(CustomUIEventNames.OnSceneUnlock) == 1 && LocalArchive.BgUnlocked.Contains(1)
                          && CanvasBase.GetInstance<CanvasUnlockSurroundingController>() is { IsShow: false },
            "the surroundings unlock was not shown and closed");

        Assert.Equal(5, LocalArchive.CurrentLevel);
        var unlock = (StuSceneUnlockInfo)s.Journal.Single(e => e.Name == CustomUIEventNames.OnSceneUnlock).Payload!;
        Assert.Equal(1, unlock.index);
        Assert.NotNull(unlock.bg);
        Assert.NotNull(unlock.bg2);
        Assert.NotNull(unlock.girlSketch);
        var bg = (StuBgInfo)s.Journal.Last(e => e.Name == CustomEventNames.OnBgChange).Payload!;
        Assert.Equal(1, bg.index);
        Assert.Same(unlock.bg, bg.bg);
        // The screen handed the taps back when its animation ended.
        Assert.True(EventSystem.Current is { IsActiveAndEnabled: true });

        // Another load at level 5 (a retry would make one) shows the same surroundings without the unlock.
        s.World.Load();
        Assert.Equal(1, ((StuBgInfo)s.Journal.Last(e => e.Name == CustomEventNames.OnBgChange).Payload!).index);
        Assert.Equal(1, s.Count(CustomUIEventNames.OnSceneUnlock));
        Assert.Empty(s.Log.Errors);
    }

    [Fact]
    public void Two_finished_levels_ask_for_the_rating_prompt_once_ever_and_banners_are_asked_for_at_each_start_up()
    {
        using var s = new GameSession(seed: 4, levels: 12, withShell: true);
        var shell = s.Shell!;
        // First start-up: the banner at once, and again after five seconds of game time.
        s.ServeShell();
        Assert.Equal(1, Banners(shell));
        s.PlayFor(5.1f);
        Assert.Equal(2, Banners(shell));

        s.PlayUntil(() => LocalArchive.CurrentLevel == 3 && s.BetweenLevels, "three levels were not won");

        Assert.Equal(1, shell.Calls.Count(c => c.Method == "gameOpenAppRate"));
        Assert.True(LocalArchive.Rated);
        // Every reload asks once more; only the first start-up had the delayed second request.
        Assert.Equal(s.Loads + 1, Banners(shell));

        // A later run of the application at level 2 (the flag is stored) does not ask again.
        LocalArchive.CurrentLevel = 2;
        GameEntry.ResetProcessState();
        s.World.Load();
        Assert.Equal(1, shell.Calls.Count(c => c.Method == "gameOpenAppRate"));
        Assert.Empty(s.Log.Errors);
    }

    [Fact]
    public void Four_won_levels_fill_the_special_progress_and_the_special_level_is_played_next()
    {
        using var s = new GameSession(seed: 6, levels: 20, withShell: true);
        // The unlock video is never watched: only four wins can fill the progress.
        s.VideoAnswer = channel => channel == CanvasEndController.UnlockThemeVideoChannel ? 0 : 1;

        s.PlayUntil(() => s.Played.Any(p => p.Special && p.Won is not null), "no special level was played");

        var special = s.Played.FindIndex(p => p.Special);
        var before = s.Played.Take(special).ToList();
        Assert.Equal(4, before.Count(p => p.Won == true));
        Assert.True(before[^1].Won, "the special level comes right after the fourth win");
        Assert.All(before, p => Assert.False(p.Special));
        Assert.Equal(LevelConfigLoader.SpecialKeys![0], s.Played[special].Key);
        Assert.Equal(4, s.Played[special].CurrentLevel);
        Assert.Equal(1, LocalArchive.SpecialLevelUnlocked);
        Assert.Equal(4, LocalArchive.SpecialLevelLastUnlockLevel);
        // A special level is played on top of the ordinary ones: winning it leaves CurrentLevel alone, losing it keeps the flag.
        Assert.Equal(4, LocalArchive.CurrentLevel);
        Assert.Equal(s.Played[special].Won == false, LocalArchive.IsPlayingLevelSpecial);
        Assert.Empty(s.Log.Errors);
    }

    [Fact]
    public void Christmas_mode_plays_its_levels_in_order_pays_each_bag_once_and_ends_after_the_last_one()
    {
        var count = 0;
        using var s = new GameSession(seed: 5, preset: () => LocalArchive.CurrentLevel = 3);
        count = LevelConfigLoader.XmasLevelCount;
        Assert.True(count >= 3);
        var home = CanvasBase.GetInstance<CanvasHomeController>()!;
        s.TapWhenReady(() => home.xmasBtn?.GetComponent<Button>(), "the home screen's Christmas button");
        // The bot takes over from here, as a player would after choosing Christmas.
        var bot = Pelmora.Game.Autoplay.AutoplayBot.Start(count * 3);
        s.PlayUntil(() => s.Played.Count(p => p.Xmas && p.Won == true) == count && !LocalArchive.IsPlayingXmas
                          && !GameEntry.IsStarting && CanvasBase.GetInstance<CanvasHomeController>() is { IsShow: true },
            "the Christmas levels were not all won", 300);

        var xmas = s.Played.Where(p => p.Xmas).ToList();
        Assert.All(xmas, p => Assert.Equal(LevelConfigLoader.XmasKeys![p.CurrentXmasLevel % count], p.Key));
        // Each win moves on to the next Christmas level, a loss replays it; ordinary progress stays where it was.
        Assert.Equal(Enumerable.Range(0, count), xmas.Where(p => p.Won == true).Select(p => p.CurrentXmasLevel));
        Assert.Equal(count, LocalArchive.CurrentXmasLevel);
        Assert.Equal(3, LocalArchive.CurrentLevel);
        // Christmas levels go from the payout straight to the next level: no tower.
        Assert.Equal(0, s.Count(CustomEventNames.ShowTower));
        Assert.All(s.Journal.Where(e => e.Name == CustomEventNames.OnBgChange).SkipLast(1), e => Assert.Equal(6, ((StuBgInfo)e.Payload!).index));
        // The bags, on the home screen after each win: the first pays diamonds (once), the second unlocks the
        // Christmas music, the third the kiss. The last win's bag is never shown: its mode has ended.
        var flights = s.Journal.Where(e => e.Name == CustomUIEventNames.OnObtainDiamonds).Select(e => (StuDiamondCollect)e.Payload!).ToList();
        Assert.Equal(1, flights.Count(f => f.positionFrom != System.Numerics.Vector3.Zero));
        Assert.Equal(count + 1, flights.Count);
        Assert.True(LocalArchive.XmasMusicStatus);
        Assert.Contains(3, LocalArchive.UnlockedFinishTypeIndex);
        Assert.Empty(s.Log.Errors);
        GameObject.Destroy(bot.GameObject);
    }

    [Fact]
    public void Fifty_reloads_leave_the_bus_listeners_and_the_live_objects_where_the_first_load_left_them()
    {
        using var s = new GameSession(seed: 7);
        var names = EventNames();
        var listeners = names.ToDictionary(n => n, n => CustomEventManager.Instance.ListenerCount(n));
        var objects = EngineRuntime.AllObjects().Count();
        var memory = LiveBytes();

        for (var i = 0; i < 50; i++) s.World.Load();

        Assert.Equal(listeners, names.ToDictionary(n => n, n => CustomEventManager.Instance.ListenerCount(n)));
        Assert.Equal(objects, EngineRuntime.AllObjects().Count());
        // A scene kept alive per reload would add tens of megabytes each time.
        Assert.InRange(LiveBytes() - memory, long.MinValue, 32L << 20);
        Assert.Equal(51, s.Loads);
        // Each backdrop is given back once, by the load that took it, and the one on show is still whole.
        Assert.DoesNotContain(s.Log.Warnings, w => w.StartsWith("Release:", StringComparison.Ordinal));
        var shown = (StuBgInfo)s.Journal.Last(e => e.Name == CustomEventNames.OnBgChange).Payload!;
        Assert.False(shown.bg!.Texture!.IsDisposed);
        Assert.Empty(s.Log.Errors);
    }

    private static int IndexOfStart(GameSession s, int level)
    {
        var seen = -1;
        for (var i = 0; i < s.Journal.Count; i++)
            if (s.Journal[i].Name == CustomEventNames.OnStartBtnClick && ++seen == level) return i;
        throw new InvalidOperationException($"level {level} never started");
    }

    private static int Banners(RecordingHost shell) =>
        shell.Calls.Count(c => c.Method == "gameToggleBanner" && ((string)c.Args[0]!).Contains(GameEntry.BannerPlacement, StringComparison.Ordinal)
                                                               && ((string)c.Args[0]!).Contains("\"status\":1", StringComparison.Ordinal));

    private static List<string> EventNames() =>
        new[] { typeof(CustomEventNames), typeof(CustomUIEventNames), typeof(SwitchesArchiveController) }
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();

    private static long LiveBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
