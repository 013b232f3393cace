/*
 * Sets the configured speed on entry and calls Player.Move on each update.
 */
using Pelmora.Game.Core;

namespace Pelmora.Game.Battle;

public sealed class PlayerRunState : PlayerState
{
    public override void EnterState()
    {
        if (Player is { } p && GameConfig.Instance is { } config) p.moveSpeed = config.MoveSpeed;
    }

    public override void UpdateState() => Player?.Move();
}
