using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;

namespace Pelmora.Game.Progression;

// minimal until the progression stream lands: only what the battle screens call.
/// <summary>The like counters of the level in play and the diamond reward.</summary>
public static class LikeAndDiamondSystem
{
    private static int _currentLikeAmount;
    private static int _lastBestLikeAmount;

    /// <summary>The options of the station now shown, set by the choice panel.</summary>
    public static List<SingleTaskConfig> LevelConfig { get; set; } = new();

    public static void UpdateCurrentLike(int addLikeAmount)
    {
        _currentLikeAmount += addLikeAmount;
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnLikeAmountChanged, _currentLikeAmount);
    }

    /// <summary>The weakest option pays least; an option not among the station's pays nothing.</summary>
    public static void GetLikeOnApply(SingleTaskConfig task)
    {
        var sorted = LevelConfig.OrderBy(t => t.AverageScore).ToList();
        var k = sorted.IndexOf(task);
        var l = LocalArchive.LikeLevel;
        var pay = k switch { 0 => 2 * l + 8, 1 => 3 * l + 12, 2 => 5 * l + 15, _ => 0 };
        if (pay > 0) UpdateCurrentLike(pay);
    }

    public static void OnEnd()
    {
        if (!ScoreSystem.IsWin()) return;
        _lastBestLikeAmount = LocalArchive.LastBestLikeAmount;
        if (_lastBestLikeAmount < _currentLikeAmount) LocalArchive.LastBestLikeAmount = _currentLikeAmount;
        LocalArchive.TotalLikeAmount += _currentLikeAmount;
    }

    public static int GetDiamondRewardAmount() => LocalArchive.DiamondLevel * 5;
}
