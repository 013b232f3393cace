using Pelmora.Engine;
using Pelmora.Game.Config;

namespace Pelmora.Game.Battle;

/// <summary>
/// The scores of the level in play, one entry per face region and side. The first score a region gets stands for
/// the whole level; the best three entries are what the rating shows and the end screen pays on.
/// </summary>
public static class ScoreSystem
{
    private static List<StuScore> _selfScores = new();
    private static List<StuScore> _opponentScores = new();

    /// <summary>Starts both sides empty; called on every load of the game scene, before the level is prepared.</summary>
    public static void Init()
    {
        _selfScores = new List<StuScore>();
        _opponentScores = new List<StuScore>();
    }

    /// <summary>Scores an option for the player; <paramref name="isZero"/> records 0 (the countdown ran out).</summary>
    public static void SelfGetScore(SingleTaskConfig task, bool isZero)
    {
        if (!TryAdd(_selfScores, task, isZero, out var score)) return;
        Log.Info(string.Format("自己获得分数：{0}，当前总分：{1}", score, Sum(_selfScores)));
    }

    /// <summary>Scores an option for the rival, who never gets a zero.</summary>
    public static void OpponentGetScore(SingleTaskConfig task)
    {
        if (!TryAdd(_opponentScores, task, false, out var score)) return;
        Log.Info(string.Format("对手获得分数：{0}，当前总分：{1}", score, Sum(_opponentScores)));
    }

    /// <summary>
    /// The counted scores of one side, in the order given: with more than three, the first occurrence of the
    /// smallest is dropped (only that one, whatever the length).
    /// </summary>
    public static List<int> GetScoreResult(bool isSelf)
    {
        var result = new List<int>();
        foreach (var s in Side(isSelf)) result.Add(s.score);
        if (result.Count > 3) result.RemoveAt(result.IndexOf(result.Min()));
        return result;
    }

    public static int GetScoreSum(bool isSelf) => GetScoreResult(isSelf).Sum();

    /// <summary>The side's full list itself (up to four entries), for the emojis and the praise effect.</summary>
    public static List<StuScore> GetScores(bool isSelf) => Side(isSelf);

    /// <summary>A tie goes to the player.</summary>
    public static bool IsWin() => GetScoreSum(true) >= GetScoreSum(false);

    /// <summary>The region an option counts for, from its first layer; the cheek station counts toward the eyes.</summary>
    public static ScorePart GetScorePart(SingleTaskConfig task)
    {
        var face = task.singleParts.Count > 0 ? task.singleParts[0].facePart : FacePart.None;
        return face switch
        {
            FacePart.Eyeball or FacePart.EyeMakeup or FacePart.CheekMakeup => ScorePart.Eye,
            FacePart.Lip => ScorePart.Lip,
            FacePart.Hair => ScorePart.Hair,
            FacePart.Earring => ScorePart.Earring,
            _ => ScorePart.Hair,
        };
    }

    private static List<StuScore> Side(bool isSelf) => isSelf ? _selfScores : _opponentScores;

    private static bool TryAdd(List<StuScore> side, SingleTaskConfig task, bool isZero, out int score)
    {
        score = 0;
        var part = GetScorePart(task);
        foreach (var s in side)
            if (s.part == part) return false;
        score = isZero ? 0 : task.Score;
        side.Add(new StuScore(part, score));
        return true;
    }

    private static int Sum(List<StuScore> side)
    {
        var sum = 0;
        foreach (var s in side) sum += s.score;
        return sum;
    }
}
