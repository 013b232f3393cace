using Pelmora.Game.Core;

namespace Pelmora.Game.Progression;

// minimal until the progression lands: the ladder is not built yet.
/// <summary>The rank ladder shown after a won level.</summary>
public sealed class RankManager : SceneSingleton<RankManager>
{
    public void ShowRankToUp()
    {
    }

    public void GoToTargetRank()
    {
    }
}
