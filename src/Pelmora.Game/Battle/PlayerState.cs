/*
 * Gives a runner's states their Player through machine, which Register sets.
 */
namespace Pelmora.Game.Battle;

public abstract class PlayerState : State
{
    public PlayerStateMachine? machine;

    protected Player? Player => machine?.player;
}
