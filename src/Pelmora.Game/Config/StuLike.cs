namespace Pelmora.Game.Config;

/// <summary>The like meter of a level: best earlier amount, top of the scale, this level's likes.</summary>
public struct StuLike
{
    public int lastAmount;
    public int maxAmount;
    public int currentAmount;
}
