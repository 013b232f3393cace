namespace Pelmora.Game.Battle;

/// <summary>The runner stands.</summary>
public sealed class PlayerIdleState : PlayerState
{
}
