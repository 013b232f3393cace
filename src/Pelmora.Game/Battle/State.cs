namespace Pelmora.Game.Battle;

/// <summary>One state of a runner's machine; the machine calls these in enter, update, exit order.</summary>
public abstract class State
{
    public virtual void EnterState()
    {
    }

    public virtual void UpdateState()
    {
    }

    public virtual void ExitState()
    {
    }
}
