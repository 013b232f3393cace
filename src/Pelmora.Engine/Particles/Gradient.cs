/*
 * Blends a colour track and a separate alpha track, both held as key arrays, into one colour for a
 * given time. SetKeys sorts and replaces both arrays, and Evaluate scans them independently, then
 * puts the alpha track's result over the blended colour's own A. Both arrays hold at least one
 * key, which the scans rely on when they read the first key before looping.
 */
using System.Numerics;

namespace Pelmora.Engine.Particles;

/// <summary>Colour and alpha keyed separately over 0..1, blended linearly between keys.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    public GradientColorKey[] ColorKeys => _colorKeys;

    public GradientAlphaKey[] AlphaKeys => _alphaKeys;

    /// <summary>Keys are kept sorted by time; an empty list means white, fully opaque.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // OrderBy builds a new array, so the caller's stays unsorted and unshared; it is also
        // stable, so keys with equal times keep the order given.
        _colorKeys = colorKeys is { Length: > 0 } ? colorKeys.OrderBy(k => k.Time).ToArray() : new[] { new GradientColorKey(Color.White, 0f) };
        _alphaKeys = alphaKeys is { Length: > 0 } ? alphaKeys.OrderBy(k => k.Time).ToArray() : new[] { new GradientAlphaKey(1f, 0f) };
    }

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        return c with { A = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float t)
    {
        var keys = _colorKeys;
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span);
        }

        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            // With alpha 1 at 0.5 and 0 at 1, t = 0.75 gives 1 + (0 - 1) * 0.25 / 0.5 = 0.5.
            return span <= 0f ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * (t - a.Time) / span;
        }

        return keys[^1].Alpha;
    }

    /// <summary>
    /// Keys are value types, so cloning the arrays is enough to separate the two gradients.
    /// </summary>
    internal Gradient Copy() => new() { _colorKeys = (GradientColorKey[])_colorKeys.Clone(), _alphaKeys = (GradientAlphaKey[])_alphaKeys.Clone() };
}
