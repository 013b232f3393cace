using System.Numerics;

namespace Pelmora.Engine.Particles;

public enum ParticleSystemScalingMode
{
    /// <summary>The object's world scale scales the emitter shape and the particles.</summary>
    Hierarchy,

    /// <summary>The scale shapes the emitter only; particles keep their own size.</summary>
    Shape,
}
