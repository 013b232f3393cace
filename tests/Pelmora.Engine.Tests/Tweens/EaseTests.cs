/*
 * Checks EaseFunctions.Evaluate against known curve values, the end points shared by all eases,
 * and the overshoot of the Back curves.
 */
using Pelmora.Engine.Tweens;

namespace Pelmora.Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Each row gives an ease, a time and the value there. InOutQuad at 0.75 is 1 - (2 - 1.5)² / 2
    /// = 0.875, and OutBounce at 0.5 is 7.5625 × (0.5 - 1.5 / 2.75)² + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    public void Eases_match_the_standard_equations(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 1e-5f);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one_and_clamps_outside()
    {
        // Going through the enum brings a newly added ease under this rule without a new row.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 1e-5f);
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 1e-5f);
            // Times outside 0 to 1 answer the nearest end point.
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 3f), 1e-5f);
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, -1f), 1e-5f);
        }
    }

    [Fact]
    public void Back_overshoots_by_the_usual_amount()
    {
        // OutBack peaks about 10% past the end, InBack dips about 10% before the start.
        var max = Enumerable.Range(0, 1001).Select(i => EaseFunctions.Evaluate(Ease.OutBack, i / 1000f)).Max();
        // The 1001 samples are 0.001 apart, close enough for the extreme to be found within the
        // 0.002 tolerance below.
        var min = Enumerable.Range(0, 1001).Select(i => EaseFunctions.Evaluate(Ease.InBack, i / 1000f)).Min();
        Assert.Equal(1.1f, max, 0.002f);
        Assert.Equal(-0.1f, min, 0.002f);
    }
}
