namespace Pelmora.Game.Battle;

/// <summary>The two upgrades the like counter sells.</summary>
public enum UpgradeType
{
    Like = 0,
    Prize = 1,
}
