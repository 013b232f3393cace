using System.Numerics;

namespace Pelmora.Engine.Rendering;

/// <summary>The lighting the 3D pass uses this frame: one directional light plus a sky/ground ambient.</summary>
public readonly record struct LightState(Vector3 Direction, Color Color, float Intensity, Color AmbientSky, Color AmbientGround);
