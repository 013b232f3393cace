namespace Pelmora.Game.Config;

/// <summary>Likes and ladder ranks before and after a level.</summary>
public struct StuRankLike
{
    public int currentScore;
    public int totalScore;
    public int oldRank;
    public int newRank;
    public bool upgrading;
}
