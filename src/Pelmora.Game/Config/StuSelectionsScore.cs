namespace Pelmora.Game.Config;

/// <summary>One selection of a level: its number, whether its options are extras, and its score range.</summary>
public struct StuSelectionsScore
{
    public int selectionNumber;
    public bool isExtra;
    public int scoreMin;

    /// <summary>Inclusive.</summary>
    public int scoreMax;

    public StuSelectionsScore(int selectionNumber, bool isExtra, int scoreMin, int scoreMax)
    {
        this.selectionNumber = selectionNumber;
        this.isExtra = isExtra;
        this.scoreMin = scoreMin;
        this.scoreMax = scoreMax;
    }

    public override readonly string ToString() => $"#{selectionNumber} [{scoreMin}..{scoreMax}]{(isExtra ? " extra" : "")}";
}
