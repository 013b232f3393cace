/*
 * Checks how an AnimationCurve turns a time into a value, using keys whose results can be worked
 * out by hand. A table-driven test covers two-key curves in four modes. The other tests use three
 * keys to cover automatic tangents, key sorting and the choice of mode per segment.
 */
using Pelmora.Engine.Animation;

namespace Pelmora.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    public static TheoryData<string, float, float> Points => new()
    {
        // Two keys (0, 0) and (1, 10); ends hold outside the keys.
        { "linear", -1f, 0f },
        { "linear", 0.25f, 2.5f },
        { "linear", 0.5f, 5f },
        { "linear", 3f, 10f },
        { "constant", 0.5f, 0f },
        { "constant", 0.999f, 0f },
        { "constant", 1f, 10f },
        // Auto-smooth is flat at both ends: 10 * (3u^2 - 2u^3).
        { "smooth", 0.25f, 1.5625f },
        { "smooth", 0.5f, 5f },
        { "smooth", 0.75f, 8.4375f },
        // Tangents equal to the chord's slope make the Hermite segment a straight line.
        { "tangent", 0.25f, 2.5f },
        { "tangent", 0.75f, 7.5f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Two_key_curves_interpolate_as_their_mode_says(string mode, float time, float expected)
    {
        // The last arm catches "tangent", and would also catch a misspelt mode name, so a new mode
        // needs its own arm here.
        var curve = mode switch
        {
            "linear" => AnimationCurve.Linear(0, 0, 1, 10),
            "constant" => AnimationCurve.Constant(0, 0, 1, 10),
            "smooth" => AnimationCurve.Smooth(0, 0, 1, 10),
            _ => new AnimationCurve(Keyframe.Smooth(0, 0, 10, 10), Keyframe.Smooth(1, 10, 10, 10)),
        };

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Auto_tangents_follow_a_rising_run_and_flatten_at_a_peak_so_keys_are_never_overshot()
    {
        // The middle key's automatic slope comes from its neighbours: (20 - 0) / (2 - 0) = 10.
        var rising = new AnimationCurve(Keyframe.Smooth(0, 0), Keyframe.Smooth(1, 10), Keyframe.Smooth(2, 20));
        Assert.Equal(10f, rising.Keys[1].OutTangent, 4);
        // Hermite from (1, 10, slope 10) to (2, 20, flat end): 5 + 1.25 + 10.
        Assert.Equal(16.25f, rising.Evaluate(1.5f), 4);

        // Here the neighbours of the middle key are equal, so its slope is 0 and the curve must
        // not rise above 10 between the sampled keys.
        var peak = new AnimationCurve(Keyframe.Smooth(0, 0), Keyframe.Smooth(1, 10), Keyframe.Smooth(2, 0));
        for (var t = 0f; t <= 2f; t += 0.05f) Assert.InRange(peak.Evaluate(t), 0f, 10f);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_a_segment_takes_the_mode_of_its_left_key()
    {
        // Sorted by time the keys are 0, 1, 2. The step key at 1 therefore holds 10 until time 2
        // is reached.
        var curve = new AnimationCurve(new Keyframe(2, 20), Keyframe.Step(1, 10), new Keyframe(0, 0));

        Assert.Equal(5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(10f, curve.Evaluate(1.9f), 4);
        Assert.Equal(20f, curve.Evaluate(2f), 4);
    }
}
