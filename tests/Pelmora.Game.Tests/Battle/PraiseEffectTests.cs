/*
 * Checks when CanvasEffectController shows a praise word and when it takes the word away again. An
 * option is first scored through ScoreSystem and then announced with OnSelectionApply. That order
 * matters, because the effect goes by the recorded score.
 */
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using static Pelmora.Game.Tests.Battle.BattleWorld;

namespace Pelmora.Game.Tests.Battle;

public class PraiseEffectTests : IDisposable
{
    private readonly BattleWorld _w = new();
    private readonly CanvasEffectController _effect = EffectTemplate.Build().GetComponent<CanvasEffectController>()!;

    public void Dispose() => _w.Dispose();

    /// <summary>Applies an option as the choice panel does: scored first, then announced.</summary>
    private void Apply(FacePart part, int score)
    {
        var option = Option(part, score);
        ScoreSystem.SelfGetScore(option, false);
        _w.Raise(CustomEventNames.OnSelectionApply, option);
    }

    [Theory]
    [InlineData(6, 1)]
    [InlineData(9, 1)]
    [InlineData(5, 0)]
    public void An_applied_option_scored_six_or_more_shows_one_praise_word(int score, int words)
    {
        Apply(FacePart.Lip, score);
        _w.Step(0.5f);

        Assert.Equal(words, _effect.Shown.Count);
        if (words == 1)
        {
            var word = _effect.Shown[0].Transform.Find("Image")!.GetComponent<CatalogSprite>()!;
            Assert.Contains(word.key, _effect.allWords);
            // Half a second in, the word stands at about 0.556 of full scale.
            Assert.Equal(1f / 1.8f, _effect.Shown[0].Transform.LocalScale.X, 3);
        }
    }

    [Fact]
    public void The_word_goes_after_five_seconds_and_a_timed_out_zero_shows_none()
    {
        Apply(FacePart.Hair, 8);
        _w.Step(4.8f);
        Assert.Single(_effect.Shown);
        // The two steps bracket the five seconds: the word is still there at 4.8 s and gone at 5.2
        // s.
        _w.Step(0.4f);
        Assert.Empty(_effect.Shown);

        ScoreSystem.SelfGetScore(Option(FacePart.Lip, 9), isZero: true);
        // The announced option carries a 9, which alone would earn a word. The empty list shows
        // that the zero recorded through isZero decides.
        _w.Raise(CustomEventNames.OnSelectionApply, Option(FacePart.Lip, 9));
        _w.Step(0.2f);
        Assert.Empty(_effect.Shown);
    }
}
