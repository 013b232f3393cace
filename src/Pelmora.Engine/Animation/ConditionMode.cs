namespace Pelmora.Engine.Animation;

public enum ConditionMode
{
    /// <summary>A trigger that is set; it is used up when the transition is taken.</summary>
    Trigger,
    If,
    IfNot,
    Greater,
    Less,
}
