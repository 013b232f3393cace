/*
 * Holds a particle's start colour as a mode and two end colours; the constructors set the mode
 * that Evaluate later branches on, and a plain Color converts implicitly to the constant form.
 */
using System.Numerics;

namespace Pelmora.Engine.Particles;

/// <summary>A start colour: one colour, or blended per particle between two.</summary>
public struct MinMaxGradient
{
    public ParticleSystemCurveMode Mode;
    public Color ColorMin;
    public Color ColorMax;

    public MinMaxGradient(Color color)
    {
        Mode = ParticleSystemCurveMode.Constant;
        ColorMin = ColorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        Mode = ParticleSystemCurveMode.TwoConstants;
        ColorMin = min;
        ColorMax = max;
    }

    /// <summary>
    /// One random number drives the whole blend, so channels never vary independently.
    /// </summary>
    public readonly Color Evaluate(float random01) =>
        Mode == ParticleSystemCurveMode.Constant ? ColorMax : Color.Lerp(ColorMin, ColorMax, random01);

    public static implicit operator MinMaxGradient(Color color) => new(color);
}
