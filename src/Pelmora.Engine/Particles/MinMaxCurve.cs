using System.Numerics;

namespace Pelmora.Engine.Particles;

/// <summary>A start value: one constant, or drawn per particle between two constants.</summary>
public struct MinMaxCurve
{
    public ParticleSystemCurveMode Mode;
    public float ConstantMin;
    public float ConstantMax;

    public MinMaxCurve(float constant)
    {
        Mode = ParticleSystemCurveMode.Constant;
        ConstantMin = ConstantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        Mode = ParticleSystemCurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
    }

    public float Constant
    {
        readonly get => ConstantMax;
        set
        {
            Mode = ParticleSystemCurveMode.Constant;
            ConstantMin = ConstantMax = value;
        }
    }

    /// <summary>The value for a particle's own random number in 0..1.</summary>
    public readonly float Evaluate(float random01) =>
        Mode == ParticleSystemCurveMode.Constant ? ConstantMax : ConstantMin + (ConstantMax - ConstantMin) * random01;

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
