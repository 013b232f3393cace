using Newtonsoft.Json;

namespace Pelmora.Game.Config;

/// <summary>The game-wide tuning record. The defaults are what a new record starts with; the authored asset may differ.</summary>
public sealed class GameValueConfig
{
    public int makeupsTotalCount = 19;
    public float selectDuration = 5f;
    public float opponentMakeupTime = 0.6f;
    public int specialLevelOffset = 4;
    public int finishTypeLevelOffset = 3;
    public float finishTypeSelectDuration = 10f;
    public List<StuSurroundingsConfig> surroundingsConfig = new();
    public List<StuSpecialLevelConfig> specialLevelConfigs = new();
    public List<StuFinishTypeConfig> finishTypeConfigs = new();
    public List<StuThemeConfig> themeConfig = new();

    [JsonIgnore] public static GameValueConfig? Instance { get; private set; }

    [JsonIgnore] public Dictionary<ThemeType, StuThemeConfig>? DicThemeConfig { get; private set; }

    /// <summary>Makes this record the one in use, once per process; later calls change nothing.</summary>
    public void Init()
    {
        if (Instance is not null) return;
        var dic = new Dictionary<ThemeType, StuThemeConfig>();
        foreach (var t in themeConfig)
        {
            // At most one per theme type is authored; should two slip in, the first one is kept.
            dic.TryAdd(t.themeType, t);
        }

        DicThemeConfig = dic;
        Instance = this;
    }

    /// <summary>Forgets the record in use (tests).</summary>
    internal static void ResetInstance() => Instance = null;
}
