using System.Numerics;

namespace Pelmora.Engine.Particles;

public sealed class RotationOverLifetimeModule
{
    public bool Enabled;

    /// <summary>Degrees per second, constant or random per particle.</summary>
    public MinMaxCurve AngularVelocity = 45f;

    internal RotationOverLifetimeModule Copy() => (RotationOverLifetimeModule)MemberwiseClone();
}
