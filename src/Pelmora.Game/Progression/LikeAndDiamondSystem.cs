using Pelmora.Game.Archive;
using Pelmora.Game.Config;

namespace Pelmora.Game.Progression;

// minimal until the progression lands: the like meter from the stored best, no likes counted in the level.
/// <summary>Likes and diamonds of the level and of the player's career.</summary>
public static class LikeAndDiamondSystem
{
    public static StuLike GetLikeAmount()
    {
        var best = LocalArchive.LastBestLikeAmount;
        return new StuLike { lastAmount = best, currentAmount = 0, maxAmount = best / 100 * 100 + 200 };
    }

    /// <summary>The dan tier of the stored like total (0: no crown).</summary>
    public static int GetDanGrading() => 0;
}
