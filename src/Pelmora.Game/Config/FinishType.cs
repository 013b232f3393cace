namespace Pelmora.Game.Config;

/// <summary>The finishing moves; entry value − 1 of <c>GameValueConfig.finishTypeConfigs</c> describes each offered one.</summary>
public enum FinishType
{
    Default = 0,
    Blow = 1,
    Spit = 2,
    Smash = 3,
    Kiss = 4,
}
