/*
 * Checks the game's configuration records in two ways: through assets loaded in a running
 * GameWorld, and through records the tests build themselves. The asset tests wait on the world's
 * loop until a load completes, then compare fields with the expected content. The others exercise
 * the score and selection logic of LevelConfig and SingleTaskConfig with small hand-made ranges.
 * xUnit creates a new instance of the class per test case, so a case gets its own world and
 * disposes it afterwards.
 */
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;
using Pelmora.Game.Config;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Config;

public sealed class LevelRecordTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Game_values_are_read_with_the_record_field_names_and_Init_keeps_the_first_record_and_theme()
    {
        var values = GameValueConfig.Instance!;

        Assert.Equal((19, 5f, 0.6f, 4, 3, 10f), (values.makeupsTotalCount, values.selectDuration, values.opponentMakeupTime,
            values.specialLevelOffset, values.finishTypeLevelOffset, values.finishTypeSelectDuration));
        Assert.Equal(new[] { "Special_1", "Special_2" }, values.specialLevelConfigs.Select(s => s.levelConfig!.RuntimeKey));
        Assert.Equal(new[] { FinishType.Blow, FinishType.Spit }, values.finishTypeConfigs.Select(f => f.type));
        var surroundings = Assert.Single(values.surroundingsConfig);
        Assert.Equal("Candy", surroundings.name);
        Assert.Equal(new Color(1f, 0.25f, 0.5f, 1f), surroundings.nameColor);
        Assert.Equal(Color.White, surroundings.titleColor);
        Assert.Equal("Pic/Gold", surroundings.girlSketch!.RuntimeKey);

        Assert.Equal(2, values.DicThemeConfig!.Count);
        Assert.Equal(Color.FromHtml("#FF4F9AFF"), values.DicThemeConfig[ThemeType.Theme0].conceptColor);
        Assert.Equal(new Color(0.2f, 0.5f, 1f, 1f), values.DicThemeConfig[ThemeType.Theme1].conceptColor);

        // A second Init must not replace the published instance; otherwise a stray record with a
        // total of 3 would take over from the loaded one.
        new GameValueConfig { makeupsTotalCount = 3 }.Init();
        Assert.Same(values, GameValueConfig.Instance);
    }

    [Fact]
    public void Option_records_carry_icon_hurt_flag_and_layers_and_an_earring_layer_builds_its_model()
    {
        var option = _world.Loop.Wait(Assets.LoadAssetAsync<SingleTaskConfig>("SingleEarring_6"));
        var hurt = _world.Loop.Wait(Assets.LoadAssetAsync<SingleTaskConfig>("SingleCheek_5"));

        Assert.Equal("Icon/SingleEarring_6", option.icon!.RuntimeKey);
        Assert.False(option.isHurt);
        Assert.True(hurt.isHurt);
        var layer = Assert.Single(option.singleParts);
        Assert.Equal(FacePart.Earring, layer.facePart);

        var earring = _world.Loop.Wait(Assets.InstantiateAsync(layer.jewelry!.RuntimeKey));
        Assert.True(earring.ActiveInHierarchy);
        // The mesh sits on the child named Drop, not on the root, so the texture is looked up
        // there.
        Assert.NotNull(earring.Transform.Find("Drop")!.GameObject.GetComponent<MeshRenderer>()!.Material!.MainTexture);
    }

    public static TheoryData<int[], int> MaxScoreCases => new()
    {
        // pairs of (min, max); the expected index of the winner
        { new[] { 6, 9, 7, 8 }, 0 },          // equal averages 7 and 7: the earlier one
        { new[] { 2, 3, 6, 9, 6, 9 }, 1 },    // tie between the second and third
        { new[] { 1, 2, 8, 9, 4, 5 }, 1 },
        { new[] { 5, 6, 5, 5 }, 0 },          // 11/2 truncates to 5: a tie with 5
        { new[] { 3, 3 }, 0 },
    };

    [Theory]
    [MemberData(nameof(MaxScoreCases))]
    public void GetMaxScoreConfig_takes_the_highest_truncated_average_and_the_earliest_of_a_tie(int[] ranges, int winner)
    {
        var list = new List<StuSelectionsScore>();
        // Selection numbers start at 100 so that they cannot be mistaken for list indexes: the
        // pair at i = 2 becomes selection 101, which is winner 1.
        for (var i = 0; i < ranges.Length; i += 2) list.Add(new StuSelectionsScore(100 + i / 2, false, ranges[i], ranges[i + 1]));
        // A copy of the order, so that a search that sorted or trimmed the caller's list would be
        // noticed.
        var before = list.ToList();

        var best = LevelConfig.GetMaxScoreConfig(list);

        Assert.Equal(100 + winner, best.selectionNumber);
        Assert.Equal(before, list);
    }

    [Theory]
    [InlineData(8, new[] { 8, 13 })]
    [InlineData(13, new[] { 8, 13 })]
    [InlineData(1, new[] { 1, 3 })]
    [InlineData(12, new[] { 12 })]
    [InlineData(9, new int[0])]
    [InlineData(19, new int[0])]
    public void Earring_groups(int number, int[] group)
    {
        Assert.Equal(group, LevelConfig.UniqueSelections(number).OrderBy(n => n));

        // For 8 the pool loses 8 and 13 and keeps the other 17 in ascending order; for 9 or 19,
        // which have no group, it stays whole.
        var pool = Enumerable.Range(1, 19).ToList();
        LevelConfig.RemoveNumbersFromAllSelections(pool, number);
        Assert.Equal(Enumerable.Range(1, 19).Except(group), pool);
    }

    [Theory]
    [InlineData(6, 7, new[] { 6, 7 }, false)]
    [InlineData(5, 5, new[] { 5 }, false)]
    [InlineData(1, 4, new[] { 1, 2, 3, 4 }, false)]
    [InlineData(7, 3, new[] { 7 }, true)]
    public void Score_is_a_fresh_inclusive_draw_and_a_reversed_range_warns_and_answers_the_minimum(int min, int max, int[] expected, bool warns)
    {
        var option = new SingleTaskConfig();
        option.InitData(min, max, true);
        using var log = new LogCapture();

        // With 400 draws, missing one of at most four values is practically impossible. ToArray
        // matters: the query is lazy, and enumerating it again would draw again and add warnings.
        var seen = Enumerable.Range(0, 400).Select(_ => option.Score).Distinct().OrderBy(s => s).ToArray();

        Assert.Equal(expected, seen);
        Assert.True(option.IsExtra);
        // The average ignores the order of the bounds: 7 and 3 give 5, although Score answers 7
        // for that range.
        Assert.Equal((min + max) / 2, option.AverageScore);
        if (warns) Assert.All(log.Warnings, w => Assert.Equal("最大分数不能小于最小分数", w));
        // One warning per Score read. The capture opens after InitData, so only the reads are
        // counted.
        Assert.Equal(warns ? 400 : 0, log.Warnings.Count);
    }
}
