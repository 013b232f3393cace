using System.Globalization;
using Newtonsoft.Json;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Game.Archive;

namespace Pelmora.Game.Config;

/// <summary>
/// One level record, and the class-wide assembly of the level in play: four station lists of option records
/// (cheek, lip, earring, hair), each in shuffled order. Levels beyond the authored ones are generated around the
/// best selection of a drawn record.
/// </summary>
public sealed class LevelConfig
{
    /// <summary>Option key prefixes in station order.</summary>
    public static readonly string[] TaskConfigFilePre = { "SingleCheek", "SingleLip", "SingleEarring", "SingleHair" };

    /// <summary>Selection number to earring model; numbers sharing a model form a group a generated level uses once.</summary>
    public static readonly IReadOnlyDictionary<int, int> EarringMatch = new Dictionary<int, int>
    {
        [12] = 1, [7] = 2, [8] = 3, [13] = 3, [5] = 4, [4] = 5, [2] = 6, [6] = 7, [1] = 8, [3] = 8, [11] = 10,
    };

    public string theme = "";
    public ThemeType themeType;
    public List<StuSelectionsScore> selectionsScore = new();

    /// <summary>Options of the level in play: outer index is the station, inner list that station's options.</summary>
    [JsonIgnore] public static List<List<SingleTaskConfig>> CurrentLevelConfig { get; private set; } = new();

    /// <summary>Assembles <see cref="CurrentLevelConfig"/>; a failed record load fails the whole assembly.</summary>
    public async Task InitLevelConfig(bool isRandom)
    {
        CurrentLevelConfig = new List<List<SingleTaskConfig>>();
        if (!isRandom)
        {
            await GenerateLevelConfig(selectionsScore);
            return;
        }

        var values = GameValueConfig.Instance ?? new GameValueConfig();
        var lent = GetMaxScoreConfig(selectionsScore);
        var inUse = lent.selectionNumber;
        var pool = Enumerable.Range(1, System.Math.Max(0, values.makeupsTotalCount)).ToList();

        var unlocked = LocalArchive.SpecialLevelUnlocked;
        for (var i = 0; i < values.specialLevelConfigs.Count; i++)
        {
            if (i < unlocked) continue;
            var reference = values.specialLevelConfigs[i].levelConfig;
            if (reference is null || !reference.IsValid()) continue;
            // Loaded through the catalogue directly so the shared reference's own slot stays free for the end screen.
            var special = await Assets.LoadAssetAsync<LevelConfig>(reference.RuntimeKey);
            try
            {
                if (special.selectionsScore.Count == 0) continue;
                var signature = GetMaxScoreConfig(special.selectionsScore).selectionNumber;
                pool.Remove(signature);
                RemoveNumbersFromAllSelections(pool, signature);
            }
            finally
            {
                Assets.Release(special);
            }
        }

        pool.Remove(inUse);
        RemoveNumbersFromAllSelections(pool, inUse);

        var picks = new List<int>(2);
        for (var n = 0; n < 2 && pool.Count > 0; n++)
        {
            var picked = pool[GameRandom.Range(0, pool.Count)];
            pool.Remove(picked);
            RemoveNumbersFromAllSelections(pool, picked);
            picks.Add(picked);
        }

        if (picks.Count < 2) Log.Warning($"generated level: only {picks.Count} selection(s) left to draw after the exclusions");

        var configs = new List<StuSelectionsScore> { lent };
        if (picks.Count > 0) configs.Add(new StuSelectionsScore(picks[0], false, 6, 7));
        if (picks.Count > 1) configs.Add(new StuSelectionsScore(picks[1], false, 4, 5));
        await GenerateLevelConfig(configs);
    }

    /// <summary>Loads, one after the other, the options of the given selections into the four station lists.</summary>
    internal static async Task GenerateLevelConfig(List<StuSelectionsScore> configs)
    {
        var known = LevelConfigLoader.ListSingleLevelConfigs ?? new List<string>();
        foreach (var prefix in TaskConfigFilePre)
        {
            var options = new List<SingleTaskConfig>();
            try
            {
                foreach (var c in configs)
                {
                    var key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", prefix, c.selectionNumber);
                    if (!known.Contains(key)) continue;
                    var option = await Assets.LoadAssetAsync<SingleTaskConfig>(key);
                    option.InitData(c.scoreMin, c.scoreMax, c.isExtra);
                    options.Add(option);
                }
            }
            catch
            {
                // Hand back what this station already took; the stations before it are in CurrentLevelConfig.
                foreach (var o in options) Assets.Release(o);
                throw;
            }

            Shuffle(options);
            CurrentLevelConfig.Add(options);
        }
    }

    /// <summary>The earring group of a selection number, itself included; empty when it has no earring model.</summary>
    public static List<int> UniqueSelections(int number)
    {
        if (!EarringMatch.TryGetValue(number, out var model)) return new List<int>();
        return EarringMatch.Where(kv => kv.Value == model).Select(kv => kv.Key).OrderBy(k => k).ToList();
    }

    public static void RemoveNumbersFromAllSelections(List<int> allSelections, int number)
    {
        foreach (var n in UniqueSelections(number)) allSelections.Remove(n);
    }

    public static int GetAverageScore(StuSelectionsScore c) => (c.scoreMin + c.scoreMax) / 2;

    /// <summary>The selection with the highest average; the earliest one wins a tie. An empty list gives a default record.</summary>
    public static StuSelectionsScore GetMaxScoreConfig(List<StuSelectionsScore> selections)
    {
        if (selections.Count == 0)
        {
            Log.Warning("level record has no selections");
            return default;
        }

        var best = selections[0];
        for (var i = 1; i < selections.Count; i++)
        {
            if (GetAverageScore(selections[i]) > GetAverageScore(best)) best = selections[i];
        }

        return best;
    }

    /// <summary>Returns every option of the level in play to the catalogue.</summary>
    public static void ReleaseLevelConfigLoaded()
    {
        foreach (var station in CurrentLevelConfig)
        foreach (var option in station)
            Assets.Release(option);
        // Emptied so a second call cannot release the same records twice.
        CurrentLevelConfig = new List<List<SingleTaskConfig>>();
    }

    internal static void ResetCurrent() => CurrentLevelConfig = new List<List<SingleTaskConfig>>();

    private static void Shuffle<T>(List<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = GameRandom.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
