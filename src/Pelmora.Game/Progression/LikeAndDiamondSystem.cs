using Pelmora.Engine;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;

namespace Pelmora.Game.Progression;

/// <summary>
/// Likes and diamonds: the per-level like count, the lifetime total with its rank and dan tier, and the two
/// upgrades bought with diamonds. Process-wide, so the figures of the level just played stay readable across
/// the scene reload that follows it.
/// </summary>
public static class LikeAndDiamondSystem
{
    /// <summary>The options of the station currently shown; the choice panel sets it each time it opens.</summary>
    public static List<SingleTaskConfig> LevelConfig = new();

    private static int _currentLikeAmount;
    private static int _lastBestLikeAmount;
    private static LoopTimer? _getLikePerSecondTimer;

    /// <summary>Likes earned in the level in play (or the last one, until the next start).</summary>
    public static int CurrentLikeAmount => _currentLikeAmount;

    /// <summary>The stored best as it was before the last won level ended.</summary>
    public static int LastBestLikeAmount => _lastBestLikeAmount;

    /// <summary>Begins counting a level: zero, announced, then likes every second of game time.</summary>
    public static void OnStart()
    {
        _currentLikeAmount = 0;
        DispatchUpdateAmountEvent();
        // The previous level's timer is only paused; drop it so levels do not pile up idle timers.
        _getLikePerSecondTimer?.Cancel();
        _getLikePerSecondTimer = Timer.LoopAction(1f, GetLikePerSecond);
    }

    /// <summary>Stops counting; a won level adds its likes to the total and may raise the best.</summary>
    public static void OnEnd()
    {
        _getLikePerSecondTimer?.Pause();
        if (!ScoreSystem.IsWin()) return;

        _lastBestLikeAmount = LocalArchive.LastBestLikeAmount;
        if (_lastBestLikeAmount < _currentLikeAmount) LocalArchive.LastBestLikeAmount = _currentLikeAmount;
        LocalArchive.TotalLikeAmount += _currentLikeAmount;
    }

    /// <summary>Pays an applied option by its place among the station's options, lowest average first.</summary>
    public static void GetLikeOnApply(SingleTaskConfig task)
    {
        var sorted = new List<SingleTaskConfig>(LevelConfig);
        sorted.Sort((a, b) => a.AverageScore.CompareTo(b.AverageScore));
        var likeLevel = LocalArchive.LikeLevel;
        var pay = sorted.IndexOf(task) switch
        {
            0 => 2 * likeLevel + 8,
            1 => 3 * likeLevel + 12,
            2 => 5 * likeLevel + 15,
            _ => 0,
        };
        if (pay != 0) UpdateCurrentLike(pay);
    }

    public static void UpdateCurrentLike(int addLikeAmount)
    {
        _currentLikeAmount += addLikeAmount;
        DispatchUpdateAmountEvent();
    }

    /// <summary>The timer's tick: L / 2 + 2 likes.</summary>
    public static void GetLikePerSecond() => UpdateCurrentLike(LocalArchive.LikeLevel / 2 + 2);

    public static void DispatchUpdateAmountEvent() =>
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnLikeAmountChanged, _currentLikeAmount);

    // ---- upgrades ---------------------------------------------------------------------------

    public static int GetCurrentLevel(UpgradeType type) =>
        type == UpgradeType.Like ? LocalArchive.LikeLevel : LocalArchive.DiamondLevel;

    public static int GetUpgradeConsume(UpgradeType type) => 2 * GetCurrentLevel(type) + 18;

    public static bool EnoughToUpgrade(UpgradeType type) => LocalArchive.DiamondAmount >= GetUpgradeConsume(type);

    /// <summary>Raises the level; a paid upgrade costs its price, one bought with a video costs nothing.</summary>
    public static void DoUpgrade(UpgradeType type, bool isVideo)
    {
        if (!isVideo)
        {
            var price = GetUpgradeConsume(type);
            // A paid upgrade the diamonds do not cover would leave a negative balance in the save.
            if (LocalArchive.DiamondAmount < price)
            {
                Log.Warning($"upgrade {type} refused: {LocalArchive.DiamondAmount} diamonds, price {price}");
                return;
            }

            LocalArchive.DiamondAmount -= price;
        }

        if (type == UpgradeType.Prize) LocalArchive.DiamondLevel += 1;
        else LocalArchive.LikeLevel += 1;
    }

    /// <summary>The level-reward bonus the end screen adds: 5 per diamond level.</summary>
    public static int GetDiamondRewardAmount() => 5 * LocalArchive.DiamondLevel;

    // ---- meter and ladder -------------------------------------------------------------------

    /// <summary>The like meter: the earlier best, this level's likes and the top of the scale.</summary>
    public static StuLike GetLikeAmount() => new()
    {
        lastAmount = _lastBestLikeAmount,
        currentAmount = _currentLikeAmount,
        maxAmount = Math.Max(_lastBestLikeAmount, _currentLikeAmount) / 100 * 100 + 200,
    };

    /// <summary>The ladder figures of the last level; read after <see cref="OnEnd"/> has added it to the total.</summary>
    public static StuRankLike GetRankLike()
    {
        var total = LocalArchive.TotalLikeAmount;
        var before = total - _currentLikeAmount;
        return new StuRankLike
        {
            currentScore = _currentLikeAmount,
            totalScore = total,
            oldRank = GetRankFromLikes(before),
            newRank = GetRankFromLikes(total),
            upgrading = GetDanGradingBuyLikes(total) > GetDanGradingBuyLikes(before),
        };
    }

    /// <summary>
    /// The rank of a like total, 500 at the bottom and 1 at the top. The quotients are single-precision and
    /// rounded up, which is why exactly 85000 likes lands on rank 0.
    /// </summary>
    public static int GetRankFromLikes(int likes)
    {
        if (likes > 85000) return 1;
        if (likes > 25000) return Ceil(85000 - likes, 600f);
        if (likes > 10000) return Ceil(25000 - likes, 150f) + 100;
        if (likes > 2000) return Ceil(10000 - likes, 80f) + 200;
        if (likes > 500) return Ceil(2000 - likes, 15f) + 300;
        return Ceil(500 - likes, 5f) + 400;
    }

    /// <summary>The like count at which a rank begins.</summary>
    public static int GetScoreByRank(int rank)
    {
        if (rank <= 100) return 85000 - 600 * rank;
        if (rank <= 200) return 40000 - 150 * rank;
        if (rank <= 300) return 26000 - 80 * rank;
        if (rank <= 400) return 6500 - 15 * rank;
        if (rank <= 500) return 2500 - 5 * rank;
        return 0;
    }

    /// <summary>The dan tier of a like total: 0 at the bottom hundred ranks, 5 past the top.</summary>
    public static int GetDanGradingBuyLikes(int likes)
    {
        var rank = GetRankFromLikes(likes);
        if (rank == 1) return 5;
        if (rank <= 100) return 4;
        if (rank <= 200) return 3;
        if (rank <= 300) return 2;
        if (rank <= 400) return 1;
        if (rank <= 500) return 0;
        return -1;
    }

    /// <summary>The dan tier of the stored lifetime total.</summary>
    public static int GetDanGrading() => GetDanGradingBuyLikes(LocalArchive.TotalLikeAmount);

    private static int Ceil(int numerator, float divisor) => (int)MathF.Ceiling(numerator / divisor);

    /// <summary>Forgets the counters and timer (tests start from a fresh process state).</summary>
    internal static void Reset()
    {
        _getLikePerSecondTimer?.Cancel();
        _getLikePerSecondTimer = null;
        _currentLikeAmount = 0;
        _lastBestLikeAmount = 0;
        LevelConfig = new List<SingleTaskConfig>();
    }
}
