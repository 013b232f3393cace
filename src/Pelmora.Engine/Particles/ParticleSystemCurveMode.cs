/*
 * Picks whether start values are one constant or span two.
 */
using System.Numerics;

namespace Pelmora.Engine.Particles;

public enum ParticleSystemCurveMode
{
    Constant,
    TwoConstants,
}
