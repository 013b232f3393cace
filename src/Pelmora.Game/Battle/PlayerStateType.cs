/*
 * Keys under which PlayerStateMachine registers and looks up states.
 */
namespace Pelmora.Game.Battle;

public enum PlayerStateType
{
    Idle = 0,
    Run = 1,
    Makeup = 2,
}
