using Newtonsoft.Json;
using Pelmora.Engine;
using Pelmora.Engine.Assets;

namespace Pelmora.Game.Config;

/// <summary>
/// One option of a station. The score range and extra flag are not authored per option: the level in play
/// stamps them from its selection when it is assembled.
/// </summary>
public sealed class SingleTaskConfig
{
    public AssetReference? icon;
    public bool isHurt;
    public List<StuSinglePart> singleParts = new();

    [JsonIgnore] internal int _scoreMin;
    [JsonIgnore] internal int _scoreMax;

    [JsonIgnore] public bool IsExtra { get; private set; }

    /// <summary>A fresh draw on every read, from the inclusive range.</summary>
    [JsonIgnore]
    public int Score
    {
        get
        {
            if (_scoreMin < _scoreMax) return GameRandom.Range(_scoreMin, _scoreMax + 1);
            if (_scoreMax < _scoreMin) Log.Warning("最大分数不能小于最小分数");
            return _scoreMin;
        }
    }

    [JsonIgnore] public int AverageScore => (_scoreMin + _scoreMax) / 2;

    public void InitData(int min, int max, bool isExtra)
    {
        _scoreMin = min;
        _scoreMax = max;
        IsExtra = isExtra;
    }
}
