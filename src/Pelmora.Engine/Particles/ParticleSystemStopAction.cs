using System.Numerics;

namespace Pelmora.Engine.Particles;

/// <summary>What happens to the object when a played system has finished.</summary>
public enum ParticleSystemStopAction
{
    None,
    Disable,
    Destroy,
}
