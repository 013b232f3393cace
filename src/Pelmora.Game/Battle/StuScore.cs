/*
 * Pairs a face region with its points; ScoreSystem compares the region to refuse a second score
 * for it.
 */
using Pelmora.Game.Config;

namespace Pelmora.Game.Battle;

/// <summary>One scored face region of one side.</summary>
public readonly struct StuScore
{
    public readonly ScorePart part;
    public readonly int score;

    public StuScore(ScorePart part, int score)
    {
        this.part = part;
        this.score = score;
    }

    public override string ToString() => $"{part}:{score}";
}
