/*
 * Moves one child, picked by index, between local heights 5 and 2 in an endless loop.
 */
using Pelmora.Engine;
using Pelmora.Engine.Tweens;

namespace Pelmora.Game.Battle;

/// <summary>Bobs a crown above the runner's head.</summary>
public sealed class CrownCtrl : Behaviour
{
    public void LoopMove(int index)
    {
        if (index < 0 || index >= Transform.ChildCount) return;
        var crown = Transform.GetChild(index);
        crown.DOKill();
        var seq = Tweens.Sequence();
        seq.Append(crown.DOLocalMoveY(5f, 3f));
        seq.Append(crown.DOLocalMoveY(2f, 3f));
        // Tying the sequence to the crown lets DOKill above end the old loop when called again.
        seq.SetLoops(-1).SetTarget(crown);
    }
}
