/*
 * Tests how the level to play is chosen, loaded, split into stations and released. The archive's
 * mode flags and counters select a Christmas, special, ordinary or generated level; Prepare then
 * runs the preload on the test loop and fills the static LevelConfig.CurrentLevelConfig, which has
 * one option list per station. LoadLevelConfig returns the loaded record for comparison. Loader,
 * archive and configuration state is static, so each test gets a fresh GameWorld and Prepare
 * releases the previous level before loading.
 */
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Config;

public sealed class LevelConfigLoaderTests : IDisposable
{
    /// <summary>
    /// The three authored levels. Level numbers 0 to 2 play them, and from 3 on a level is
    /// generated.
    /// </summary>
    private static readonly string[] Ordinary = { "Level_01", "Level_02", "Level_03" };
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Key_lists_are_collected_sorted_and_a_second_Initialize_changes_nothing()
    {
        Assert.Equal(Ordinary, LevelConfigLoader.OrdinaryKeys);
        Assert.Equal(new[] { "Special_1", "Special_2" }, LevelConfigLoader.SpecialKeys);
        Assert.Equal(3, LevelConfigLoader.XmasLevelCount);
        Assert.Equal(30, LevelConfigLoader.ListSingleLevelConfigs!.Count);
        Assert.Equal("SingleCheek_1", LevelConfigLoader.ListSingleLevelConfigs[0]);
        // Sorting is by text, so _10 comes directly after _1 and before _2. A position in this
        // list is therefore not a selection number.
        Assert.Equal("SingleCheek_10", LevelConfigLoader.ListSingleLevelConfigs[1]);
        // Keeps the list references so that Assert.Same can show the second Initialize did not
        // rebuild them.
        var lists = (LevelConfigLoader.OrdinaryKeys, LevelConfigLoader.SpecialKeys, LevelConfigLoader.XmasKeys, LevelConfigLoader.ListSingleLevelConfigs);

        LevelConfigLoader.Initialize();

        Assert.Same(lists.OrdinaryKeys, LevelConfigLoader.OrdinaryKeys);
        Assert.Same(lists.SpecialKeys, LevelConfigLoader.SpecialKeys);
        Assert.Same(lists.XmasKeys, LevelConfigLoader.XmasKeys);
        Assert.Same(lists.ListSingleLevelConfigs, LevelConfigLoader.ListSingleLevelConfigs);
    }

    [Fact]
    public void GetLocationsByLabel_answers_false_and_leaves_keys_unset_without_a_locator()
    {
        // Drops the registered locator, which turns the label lookup into a plain false with null
        // keys instead of an exception.
        Assets.Reset();
        Assert.False(AssetCatalogSystem.GetLocationsByLabel("LevelConfig", typeof(LevelConfig), out var keys));
        Assert.Null(keys);
    }

    [Theory]
    [InlineData(0, "Level_01")]
    [InlineData(1, "Level_02")]
    [InlineData(2, "Level_03")]
    public void Ordinary_levels_play_their_authored_selections_in_order(int level, string key)
    {
        LocalArchive.CurrentLevel = level;
        using var log = new LogCapture();

        Prepare();

        var record = LevelConfigLoader.LoadLevelConfig()!;
        // The loader must hand out the same instance the catalogue holds, not a copy with equal
        // content.
        Assert.Same(_world.Loop.Wait(Assets.LoadAssetAsync<LevelConfig>(key)), record);
        Assert.Contains("当前加载关卡key：" + key, log.Infos);
        // Both sides are sorted because the order of options within a station is not part of this
        // check.
        Assert.Equal(record.selectionsScore.Select(s => s.selectionNumber).OrderBy(n => n), Numbers(0).OrderBy(n => n));
        foreach (var option in LevelConfig.CurrentLevelConfig[0])
        {
            // Single also fails the test if an option's number is missing from the record or
            // appears twice.
            var sel = record.selectionsScore.Single(s => s.selectionNumber == NumberOf(option));
            Assert.Equal((sel.scoreMin, sel.scoreMax, sel.isExtra), (option._scoreMin, option._scoreMax, option.IsExtra));
        }
    }

    [Fact]
    public void Stations_hold_only_selections_with_a_record_of_their_category()
    {
        LocalArchive.CurrentLevel = 1; // selections 1, 2, 3: no earring records exist for them

        Prepare();

        // The earring station stays in the list although it is empty, so station indexes keep
        // their meaning.
        Assert.Equal(4, LevelConfig.CurrentLevelConfig.Count);
        Assert.Equal(3, LevelConfig.CurrentLevelConfig[0].Count);
        Assert.Equal(3, LevelConfig.CurrentLevelConfig[1].Count);
        Assert.Empty(LevelConfig.CurrentLevelConfig[2]);
        Assert.Equal(3, LevelConfig.CurrentLevelConfig[3].Count);
        Assert.Equal(LevelConfig.CurrentLevelConfig[3].Select(o => o.singleParts), LevelConfigLoader.GetTaskConfigs(3));
        Assert.All(LevelConfigLoader.GetTaskConfigs(1), parts => Assert.Equal(FacePart.Lip, parts[0].facePart));
    }

    [Fact]
    public void Christmas_mode_plays_the_key_at_the_finished_count_modulo_the_christmas_levels()
    {
        LocalArchive.IsPlayingXmas = true;
        // 7 % 3 = 1 picks the second Christmas key, Xmas_2. CurrentLevel is 10 to show that
        // Christmas mode ignores it; on its own it would give a generated level.
        LocalArchive.CurrentXmasLevel = 7;
        LocalArchive.CurrentLevel = 10;

        Prepare();

        Assert.Equal("Snow", LevelConfigLoader.LoadLevelConfig()!.theme);
        Assert.Equal(new[] { 17 }, Numbers(0)); // Xmas_2 holds selection 17 alone: not a generated level
    }

    [Fact]
    public void A_special_level_plays_the_latest_unlocked_special_record_as_authored()
    {
        LocalArchive.IsPlayingLevelSpecial = true;
        // A count of 2 unlocked means the latest is Special_2, whose selections are 14 and 15.
        LocalArchive.SpecialLevelUnlocked = 2;
        LocalArchive.CurrentLevel = 10;

        Prepare();

        Assert.Equal("Special 2", LevelConfigLoader.LoadLevelConfig()!.theme);
        Assert.Equal(new[] { 14, 15 }, Numbers(0).OrderBy(n => n));
    }

    [Fact]
    public void A_special_flag_without_any_unlocked_special_level_warns_and_plays_the_ordinary_level()
    {
        // SpecialLevelUnlocked is left at its starting value, so the flag points at no record and
        // level 0, themed Sweet, is played.
        LocalArchive.IsPlayingLevelSpecial = true;
        LocalArchive.CurrentLevel = 0;
        using var log = new LogCapture();

        Prepare();

        Assert.Equal("Sweet", LevelConfigLoader.LoadLevelConfig()!.theme);
        Assert.Single(log.Warnings);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Random_levels_draw_from_ordinary_and_unlocked_special_keys_and_never_break_the_exclusions(int unlocked)
    {
        LocalArchive.SpecialLevelUnlocked = unlocked;
        // The first number past the authored levels, where generation begins.
        LocalArchive.CurrentLevel = 3;
        // 13 stands for Special_1 and 14 for Special_2. With one unlocked, Skip(1) leaves 14 as
        // the locked one; with two, the list is empty.
        var lockedSignatures = new[] { 13, 14 }.Skip(unlocked).ToList();
        var drawn = new HashSet<string>();

        // Sixty seeds give sixty generated levels, so the exclusions are tested over many draws
        // and each failure can be repeated.
        for (var seed = 0; seed < 60; seed++)
        {
            GameRandom.Initialize(seed);
            Prepare();
            var record = LevelConfigLoader.LoadLevelConfig()!;
            drawn.Add(record.theme);
            // The record's highest-scoring selection is lent to the generated level; the other two
            // options are drawn from the pool.
            var lent = LevelConfig.GetMaxScoreConfig(record.selectionsScore);
            var options = LevelConfig.CurrentLevelConfig[0];
            var numbers = options.Select(NumberOf).ToList();

            Assert.Equal(3, numbers.Distinct().Count());
            Assert.Contains(lent.selectionNumber, numbers);
            // Exactly two numbers remain, since the three are distinct and include the lent one.
            var picks = numbers.Where(n => n != lent.selectionNumber).ToList();
            foreach (var n in picks)
            {
                Assert.DoesNotContain(n, lockedSignatures);
                // A pick may be neither a locked special's own selection nor one listed as
                // conflicting with it.
                foreach (var s in lockedSignatures) Assert.DoesNotContain(n, LevelConfig.UniqueSelections(s));
                Assert.DoesNotContain(n, LevelConfig.UniqueSelections(lent.selectionNumber));
            }

            // The two picks must not conflict with each other either.
            Assert.DoesNotContain(picks[1], LevelConfig.UniqueSelections(picks[0]));
            var lentOption = options.Single(o => NumberOf(o) == lent.selectionNumber);
            // The lent option keeps its authored range and extra flag, while the drawn ones get 4
            // to 5 and 6 to 7 and are not extra.
            Assert.Equal((lent.scoreMin, lent.scoreMax, lent.isExtra), (lentOption._scoreMin, lentOption._scoreMax, lentOption.IsExtra));
            Assert.Equal(new[] { (4, 5), (6, 7) },
                options.Where(o => o != lentOption).Select(o => (o._scoreMin, o._scoreMax)).OrderBy(r => r.Item1));
            Assert.All(options.Where(o => o != lentOption), o => Assert.False(o.IsExtra));
        }

        var specialsDrawn = drawn.Where(t => t.StartsWith("Special", StringComparison.Ordinal)).ToList();
        if (unlocked == 0) Assert.Empty(specialsDrawn);
        else Assert.NotEmpty(specialsDrawn);
        // The last character of the theme is the special level's number, so "Special 2" passes
        // only with two unlocked.
        Assert.All(specialsDrawn, t => Assert.True(int.Parse(t[^1..]) <= unlocked));
    }

    [Fact]
    public void The_lent_selection_is_used_whatever_its_number()
    {
        // Selections 8 and 13 share an earring model: with Special_1 locked, a pool without 8 and 13 still lends 13
        // when the drawn record is Special_1 itself once unlocked.
        LocalArchive.SpecialLevelUnlocked = 1;
        LocalArchive.CurrentLevel = 3;
        var sawSpecial = false;
        // Stops at the first seed that draws Special 1, since one such level is enough.
        for (var seed = 0; seed < 80 && !sawSpecial; seed++)
        {
            GameRandom.Initialize(seed);
            Prepare();
            if (LevelConfigLoader.LoadLevelConfig()!.theme != "Special 1") continue;
            sawSpecial = true;
            var numbers = Numbers(0);
            // 13 is lent by the record, 8 is shut out by the shared model, and 14 still belongs to
            // a locked special.
            Assert.Contains(13, numbers);
            Assert.DoesNotContain(8, numbers);
            Assert.DoesNotContain(14, numbers);
        }

        // Without this the test would pass unnoticed if none of the 80 seeds drew the special
        // record.
        Assert.True(sawSpecial);
    }

    /// <summary>
    /// An ordinary win advances CurrentLevel, a special win advances neither counter, and a
    /// Christmas win advances its own counter and sets the reward. The last row has both flags on
    /// and shows that Christmas takes precedence.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1, false, 0)]
    [InlineData(false, true, 0, false, 0)]
    [InlineData(true, false, 0, true, 1)]
    [InlineData(true, true, 0, true, 1)]
    public void OnLevelComplete_advances_the_right_counter(bool xmas, bool special, int levelStep, bool reward, int xmasStep)
    {
        LocalArchive.IsPlayingXmas = xmas;
        LocalArchive.IsPlayingLevelSpecial = special;
        LocalArchive.CurrentLevel = 4;
        LocalArchive.CurrentXmasLevel = 2;
        var events = new List<string>();
        LevelConfigLoader.LogAnalyticsEvent = events.Add;

        LevelConfigLoader.OnLevelComplete();

        Assert.Equal(4 + levelStep, LocalArchive.CurrentLevel);
        Assert.Equal(2 + xmasStep, LocalArchive.CurrentXmasLevel);
        Assert.Equal(reward, LocalArchive.GetXmasReward);
        // The special flag is cleared by a special win but survives a Christmas win, which leaves
        // the special level still to be played.
        Assert.Equal(special && xmas, LocalArchive.IsPlayingLevelSpecial);
        Assert.Equal(xmas ? new[] { "custom_christmas_level_finish" } : Array.Empty<string>(), events);
    }

    [Fact]
    public void Releasing_the_level_returns_the_record_and_every_option_to_the_catalogue()
    {
        LocalArchive.CurrentLevel = 0;
        Prepare();
        var record = LevelConfigLoader.LoadLevelConfig()!;
        // Copied to a list first, because the release empties CurrentLevelConfig and the options
        // could no longer be reached.
        var options = LevelConfig.CurrentLevelConfig.SelectMany(s => s).ToList();
        // One reference per option shows that the loader took a single hold on each, so a single
        // release brings it to 0.
        Assert.All(options, o => Assert.Equal(1, Assets.GetReferenceCount(o)));

        LevelConfigLoader.ReleaseLevelConfigLoaded();

        Assert.Null(LevelConfigLoader.LoadLevelConfig());
        Assert.Equal(0, Assets.GetReferenceCount(record));
        Assert.All(options, o => Assert.Equal(0, Assets.GetReferenceCount(o)));
        Assert.Empty(LevelConfig.CurrentLevelConfig);
        using var log = new LogCapture();
        // Releasing with nothing loaded must stay silent, since Prepare does so before the first
        // load.
        LevelConfigLoader.ReleaseLevelConfigLoaded();
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Derived_counts_follow_the_stored_unlocks()
    {
        Assert.False(LevelConfigLoader.NoUnlockedSpecialLevel);
        LocalArchive.SpecialLevelUnlocked = 2;
        // The property turns true once both special levels are unlocked and is false when none
        // are, so read it as nothing left to unlock rather than by its name.
        Assert.True(LevelConfigLoader.NoUnlockedSpecialLevel);
    }

    /// <summary>
    /// C# keeps the sign in a remainder: -7 % 3 is -1, which is no valid index. The stored number
    /// has to be corrected before it is used to pick a key.
    /// </summary>
    [Theory]
    [InlineData(false, -1, "Level_01")]
    [InlineData(false, int.MinValue, "Level_01")]
    [InlineData(true, -1, "Xmas_1")]
    [InlineData(true, -7, "Xmas_1")]
    public void A_negative_stored_level_plays_the_first_level_with_a_warning(bool xmas, int stored, string key)
    {
        LocalArchive.IsPlayingXmas = xmas;
        if (xmas) LocalArchive.CurrentXmasLevel = stored;
        else LocalArchive.CurrentLevel = stored;
        using var log = new LogCapture();

        Prepare();

        Assert.Same(_world.Loop.Wait(Assets.LoadAssetAsync<LevelConfig>(key)), LevelConfigLoader.LoadLevelConfig());
        // The warning names the bad stored number, formatted independently of the machine's
        // culture.
        Assert.Contains(log.Warnings, w => w.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Empty(log.Errors);
        // Corrected in the store too, so winning moves on to the second level.
        LevelConfigLoader.OnLevelComplete();
        // A stored -1 that had merely been read as 0 would now be 0; reaching 1 proves the archive
        // itself was corrected.
        Assert.Equal(1, xmas ? LocalArchive.CurrentXmasLevel : LocalArchive.CurrentLevel);
    }

    private void Prepare()
    {
        // Some tests prepare repeatedly with new seeds, so the previous record and options are
        // given back before the next preload.
        LevelConfigLoader.ReleaseLevelConfigLoaded();
        _world.Loop.Wait(LevelConfigLoader.PreLoadLevelConfig());
    }

    private static List<int> Numbers(int station) => LevelConfig.CurrentLevelConfig[station].Select(NumberOf).ToList();

    /// <summary>The fixture's option icons are named after their record key, which ends in the selection number.</summary>
    private static int NumberOf(SingleTaskConfig option) => int.Parse(option.icon!.RuntimeKey.Split('_')[^1]);
}
