/*
 * Supplies the adjustable values of a particle system: start values resolved from a per-particle
 * random number, and gradients and curves sampled over 0..1. The two structs share a mode that
 * decides whether their lower bound counts. The two classes sort their keys when given them and
 * substitute a default key for an empty or null list, so evaluation can read the first key
 * unchecked and scan upwards. Their Copy methods give the copy its own key array.
 */
using System.Numerics;

namespace Pelmora.Engine.Particles;

public enum ParticleSystemCurveMode
{
    Constant,
    TwoConstants,
}

/// <summary>A start value: one constant, or drawn per particle between two constants.</summary>
public struct MinMaxCurve
{
    /// <summary>
    /// Constant is the enum's zero value, so a default struct is a constant 0, and constantMin is
    /// then ignored.
    /// </summary>
    public ParticleSystemCurveMode mode;
    public float constantMin;
    public float constantMax;

    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        constantMin = constantMax = constant;
    }

    /// <summary>
    /// The bounds are stored unswapped; (2, 6) with random 0.25 evaluates to 2 + 4 * 0.25 = 3.
    /// </summary>
    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
    }

    /// <summary>
    /// Reading gives the upper bound even in TwoConstants mode; writing drops any range and
    /// switches to Constant.
    /// </summary>
    public float constant
    {
        readonly get => constantMax;
        set
        {
            mode = ParticleSystemCurveMode.Constant;
            constantMin = constantMax = value;
        }
    }

    /// <summary>The value for a particle's own random number in 0..1.</summary>
    public readonly float Evaluate(float random01) =>
        mode == ParticleSystemCurveMode.Constant ? constantMax : constantMin + (constantMax - constantMin) * random01;

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}

/// <summary>A start colour: one colour, or blended per particle between two.</summary>
public struct MinMaxGradient
{
    public ParticleSystemCurveMode mode;
    public Color colorMin;
    public Color colorMax;

    public MinMaxGradient(Color color)
    {
        mode = ParticleSystemCurveMode.Constant;
        colorMin = colorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        colorMin = min;
        colorMax = max;
    }

    public readonly Color Evaluate(float random01) =>
        mode == ParticleSystemCurveMode.Constant ? colorMax : Color.Lerp(colorMin, colorMax, random01);

    public static implicit operator MinMaxGradient(Color color) => new(color);
}

public readonly record struct GradientColorKey(Color color, float time);

public readonly record struct GradientAlphaKey(float alpha, float time);

/// <summary>Colour and alpha keyed separately over 0..1, blended linearly between keys.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>
    /// Hands out the live array: changed elements show at the next evaluation but are not
    /// re-sorted, so move key times through SetKeys.
    /// </summary>
    public GradientColorKey[] colorKeys => _colorKeys;

    public GradientAlphaKey[] alphaKeys => _alphaKeys;

    /// <summary>Keys are kept sorted by time; an empty list means white, fully opaque.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // OrderBy is stable, so keys sharing a time keep their given order: with B then C at 0.5,
        // time 0.5 yields B and anything later starts from C, a hard step.
        _colorKeys = colorKeys is { Length: > 0 } ? colorKeys.OrderBy(k => k.time).ToArray() : new[] { new GradientColorKey(Color.White, 0f) };
        _alphaKeys = alphaKeys is { Length: > 0 } ? alphaKeys.OrderBy(k => k.time).ToArray() : new[] { new GradientAlphaKey(1f, 0f) };
    }

    /// <summary>
    /// Alpha comes from the alpha keys only; whatever alpha the colour keys carry is overwritten.
    /// </summary>
    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        return c with { A = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float t)
    {
        var keys = _colorKeys;
        if (t <= keys[0].time) return keys[0].color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.time - a.time;
            return span <= 0f ? b.color : Color.LerpUnclamped(a.color, b.color, (t - a.time) / span);
        }

        return keys[^1].color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        if (t <= keys[0].time) return keys[0].alpha;
        for (var i = 1; i < keys.Length; i++)
        {
            // Earlier keys are already behind t, so the first key not passed closes the segment.
            // Alpha 1 at 0.25 and 0 at 0.75 give 1 - 0.25 / 0.5 = 0.5 at time 0.5.
            if (t > keys[i].time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.time - a.time;
            return span <= 0f ? b.alpha : a.alpha + (b.alpha - a.alpha) * (t - a.time) / span;
        }

        return keys[^1].alpha;
    }

    internal Gradient Copy() => new() { _colorKeys = (GradientColorKey[])_colorKeys.Clone(), _alphaKeys = (GradientAlphaKey[])_alphaKeys.Clone() };
}

/// <summary>A value over 0..1 given by keys (time, value), linear between them and flat outside.</summary>
public sealed class ParticleCurve
{
    private Vector2[] _keys;

    /// <summary>
    /// Without keys the curve is a flat 1, which leaves a multiplied size unchanged.
    /// </summary>
    public ParticleCurve(params Vector2[] keys) =>
        _keys = keys is { Length: > 0 } ? keys.OrderBy(k => k.X).ToArray() : new[] { new Vector2(0f, 1f) };

    /// <summary>A straight line from <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static ParticleCurve Linear(float start, float end) => new(new Vector2(0f, start), new Vector2(1f, end));

    public IReadOnlyList<Vector2> keys => _keys;

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].X) return k[0].Y;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].X) continue;
            var span = k[i].X - k[i - 1].X;
            return span <= 0f ? k[i].Y : k[i - 1].Y + (k[i].Y - k[i - 1].Y) * (t - k[i - 1].X) / span;
        }

        return k[^1].Y;
    }

    /// <summary>
    /// The constructor's ToArray makes a new array, so the copy shares no key storage.
    /// </summary>
    internal ParticleCurve Copy() => new(_keys);
}
