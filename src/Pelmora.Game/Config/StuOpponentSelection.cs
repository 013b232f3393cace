namespace Pelmora.Game.Config;

/// <summary>The rival's choice at a station.</summary>
public struct StuOpponentSelection
{
    public int index;
    public bool isHurt;

    public StuOpponentSelection(int index, bool isHurt)
    {
        this.index = index;
        this.isHurt = isHurt;
    }
}
