namespace Pelmora.Game.Config;

/// <summary>Where one rating emoji sits: its part, the leader line's length and which side it runs to.</summary>
public struct StuEmojiRate
{
    public ScorePart scorePart;
    public float lineLength;
    public bool isRight;
}
