/*
 * Lists the emitter shapes a shape module can select between.
 */
using System.Numerics;

namespace Pelmora.Engine.Particles;

public enum ParticleSystemShapeType
{
    Sphere,
    Hemisphere,
    Cone,
    Box,
    Circle,
    Edge,
}
