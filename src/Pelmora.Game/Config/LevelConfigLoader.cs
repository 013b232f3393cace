using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Game.Archive;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Config;

/// <summary>
/// Decides which level record is played on each load of the game scene, prepares it, and advances the stored
/// progress after a win. Ordinary levels play in key order and are then drawn at random; special levels are
/// played when unlocked; Christmas levels while the mode is on.
/// </summary>
public static class LevelConfigLoader
{
    public const string LabelLevelConfig = "LevelConfig";
    public const string LabelLevelConfigSpecial = "LevelConfigSpecial";
    public const string LabelLevelConfigXmas = "LevelConfigXmas";
    public const string LabelSingleLevelConfig = "SingleLevelConfig";
    public const string ChristmasLevelFinishEvent = "custom_christmas_level_finish";

    private static LevelConfig? _levelConfigsLoaded;
    private static List<string>? _listLevelConfigs;
    private static List<string>? _listSpecialLevelConfigs;
    private static List<string>? _listXmasLevelConfigs;

    /// <summary>Option record keys, sorted.</summary>
    public static List<string>? ListSingleLevelConfigs { get; private set; }

    /// <summary>
    /// Where the analytics event of a won Christmas level goes: the host bridge, with empty parameters and an
    /// empty platform list (so the shell's default platforms apply). Tests replace it with a recorder.
    /// </summary>
    public static Action<string> LogAnalyticsEvent { get; set; } = SendToHost;

    /// <summary>True when every special level is already unlocked.</summary>
    public static bool NoUnlockedSpecialLevel => LocalArchive.SpecialLevelUnlocked >= (_listSpecialLevelConfigs?.Count ?? 0);

    public static int XmasLevelCount => _listXmasLevelConfigs?.Count ?? 0;

    internal static IReadOnlyList<string>? OrdinaryKeys => _listLevelConfigs;

    internal static IReadOnlyList<string>? SpecialKeys => _listSpecialLevelConfigs;

    internal static IReadOnlyList<string>? XmasKeys => _listXmasLevelConfigs;

    /// <summary>Fills each key list that is still unset from its label, sorted. Lists already set are left alone.</summary>
    public static void Initialize()
    {
        _listLevelConfigs ??= Collect(LabelLevelConfig, typeof(LevelConfig));
        _listSpecialLevelConfigs ??= Collect(LabelLevelConfigSpecial, typeof(LevelConfig));
        _listXmasLevelConfigs ??= Collect(LabelLevelConfigXmas, typeof(LevelConfig));
        ListSingleLevelConfigs ??= Collect(LabelSingleLevelConfig, typeof(SingleTaskConfig));
    }

    /// <summary>Loads the record of the level to play and assembles its options. A failed load fails the task.</summary>
    public static async Task PreLoadLevelConfig()
    {
        if (LocalArchive.IsPlayingXmas)
        {
            var count = XmasLevelCount;
            if (count == 0) throw Failure("Christmas mode is on but the catalogue holds no Christmas levels");
            var finished = NotNegative("CurrentXmasLevel", LocalArchive.CurrentXmasLevel, v => LocalArchive.CurrentXmasLevel = v);
            var xmasKey = _listXmasLevelConfigs![finished % count];
            _levelConfigsLoaded = await Assets.LoadAssetAsync<LevelConfig>(xmasKey);
            await _levelConfigsLoaded.InitLevelConfig(false);
            return;
        }

        var level = NotNegative("CurrentLevel", LocalArchive.CurrentLevel, v => LocalArchive.CurrentLevel = v);
        var special = LocalArchive.IsPlayingLevelSpecial;
        string? key = null;
        if (special)
        {
            var index = LocalArchive.SpecialLevelUnlocked - 1;
            if (_listSpecialLevelConfigs is not null && index >= 0 && index < _listSpecialLevelConfigs.Count)
            {
                key = _listSpecialLevelConfigs[index];
            }
            else
            {
                // A special level flagged with none unlocked (or more than exist) has no record; play on rather than stop.
                Log.Warning($"special level {index + 1} is flagged to play but no such special level exists; an ordinary level is played");
                special = false;
            }
        }

        key ??= GetLevelLoadKey(level);
        var isRandom = !special && level >= (_listLevelConfigs?.Count ?? 0);
        _levelConfigsLoaded = await Assets.LoadAssetAsync<LevelConfig>(key);
        await _levelConfigsLoaded.InitLevelConfig(isRandom);
    }

    public static LevelConfig? LoadLevelConfig() => _levelConfigsLoaded;

    /// <summary>Returns the level record and its option records to the catalogue.</summary>
    public static void ReleaseLevelConfigLoaded()
    {
        if (_levelConfigsLoaded is null) return;
        Assets.Release(_levelConfigsLoaded);
        _levelConfigsLoaded = null;
        LevelConfig.ReleaseLevelConfigLoaded();
    }

    /// <summary>The layer lists of each option at a station, in the station's shuffled order.</summary>
    public static List<List<StuSinglePart>> GetTaskConfigs(int index)
    {
        var current = LevelConfig.CurrentLevelConfig;
        if (index < 0 || index >= current.Count)
        {
            Log.Warning($"station {index} is not part of the level in play ({current.Count} stations)");
            return new List<List<StuSinglePart>>();
        }

        return current[index].Select(o => o.singleParts).ToList();
    }

    /// <summary>Advances the stored progress after a won level.</summary>
    public static void OnLevelComplete()
    {
        if (LocalArchive.IsPlayingXmas)
        {
            LocalArchive.GetXmasReward = true;
            LocalArchive.CurrentXmasLevel += 1;
            try { LogAnalyticsEvent(ChristmasLevelFinishEvent); }
            catch (Exception e) { Log.Error($"analytics event {ChristmasLevelFinishEvent} failed: {e.Message}"); }
        }
        else if (LocalArchive.IsPlayingLevelSpecial)
        {
            LocalArchive.IsPlayingLevelSpecial = false;
        }
        else
        {
            LocalArchive.CurrentLevel += 1;
        }
    }

    /// <summary>The authored record of an ordinary level, or a fresh random draw once they have run out.</summary>
    internal static string GetLevelLoadKey(int level)
    {
        var ordinary = _listLevelConfigs ?? new List<string>();
        string key;
        if (level < ordinary.Count)
        {
            key = ordinary[level];
        }
        else
        {
            var unlocked = System.Math.Clamp(LocalArchive.SpecialLevelUnlocked, 0, _listSpecialLevelConfigs?.Count ?? 0);
            var candidates = ordinary.Concat((_listSpecialLevelConfigs ?? new List<string>()).Take(unlocked)).ToList();
            if (candidates.Count == 0) throw Failure("the catalogue holds no ordinary levels to draw from");
            key = candidates[GameRandom.Range(0, candidates.Count)];
        }

        Log.Info("当前加载关卡key：" + key);
        return key;
    }

    /// <summary>Forgets the key lists and the loaded record (tests).</summary>
    internal static void Reset()
    {
        _levelConfigsLoaded = null;
        _listLevelConfigs = null;
        _listSpecialLevelConfigs = null;
        _listXmasLevelConfigs = null;
        ListSingleLevelConfigs = null;
        LevelConfig.ResetCurrent();
        LogAnalyticsEvent = SendToHost;
    }

    private static void SendToHost(string key) => CorvalaAppInteraction.GameLogEvent(key, "", new List<EventPlatform>());

    private static List<string>? Collect(string label, Type type)
    {
        var ok = AssetCatalogSystem.GetLocationsByLabel(label, type, out var keys);
        if (keys is null) return null;
        if (!ok || keys.Count == 0) Log.Error($"the asset catalogue has no entries labelled \"{label}\"");
        // Ordinal order: play order must not depend on the machine's culture.
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>
    /// A level count below zero exists only in an edited or damaged save; it is played as the first level and
    /// stored as such, so the next win moves on instead of failing every load.
    /// </summary>
    private static int NotNegative(string name, int stored, Action<int> store)
    {
        if (stored >= 0) return stored;
        Log.Warning($"stored {name} is {stored}, below zero; the first level is played instead");
        store(0);
        return 0;
    }

    private static InvalidOperationException Failure(string message)
    {
        Log.Error(message);
        return new InvalidOperationException(message);
    }
}
