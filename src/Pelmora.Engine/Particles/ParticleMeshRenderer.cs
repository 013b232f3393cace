using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Particles;

/// <summary>The mesh renderer a particle renderer draws through; kept apart from any the object has of its own.</summary>
public sealed class ParticleMeshRenderer : MeshRenderer
{
}
