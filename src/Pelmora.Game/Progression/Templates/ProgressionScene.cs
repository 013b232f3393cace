using Pelmora.Engine;

namespace Pelmora.Game.Progression.Templates;

/// <summary>What the progression subsystem puts into the game scene besides its screens: the rank tower.</summary>
public static class ProgressionScene
{
    public static GameObject Lay()
    {
        ProgressionFeedback.PlayerUpgradeEffect = () => new GameRankStage().ShowPlayerUpEffect();
        return RankTowerTemplate.Build(new GameRankStage());
    }
}
