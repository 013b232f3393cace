using System.Numerics;

namespace Pelmora.Engine.Particles;

public sealed class SizeOverLifetimeModule
{
    public bool Enabled;

    /// <summary>Multiplies the start size, evaluated at the particle's age / lifetime.</summary>
    public ParticleCurve Size = ParticleCurve.Linear(1f, 1f);

    internal SizeOverLifetimeModule Copy()
    {
        var c = (SizeOverLifetimeModule)MemberwiseClone();
        c.Size = Size.Copy();
        return c;
    }
}
