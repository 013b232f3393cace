using System.Numerics;

namespace Pelmora.Engine.Particles;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the object after they are born.</summary>
    Local,

    /// <summary>Particles stay where they were born when the object moves.</summary>
    World,
}
