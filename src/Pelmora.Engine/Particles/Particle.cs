using System.Numerics;

namespace Pelmora.Engine.Particles;

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    public float StartLifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;

    /// <summary>Per-particle random numbers for the over-lifetime ranges.</summary>
    internal float randomA;
    internal float randomB;
    internal float randomC;
    internal float randomD;

    public readonly float NormalizedAge => StartLifetime > 0f ? Mathf.Clamp01(Age / StartLifetime) : 1f;
}
