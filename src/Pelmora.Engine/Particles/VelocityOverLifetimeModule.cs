using System.Numerics;

namespace Pelmora.Engine.Particles;

/// <summary>An extra velocity added every frame, in the simulation space; each axis constant or random per particle.</summary>
public sealed class VelocityOverLifetimeModule
{
    public bool Enabled;
    public MinMaxCurve X = 0f;
    public MinMaxCurve Y = 0f;
    public MinMaxCurve Z = 0f;

    internal VelocityOverLifetimeModule Copy() => (VelocityOverLifetimeModule)MemberwiseClone();
}
