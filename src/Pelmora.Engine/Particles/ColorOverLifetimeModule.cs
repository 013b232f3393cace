using System.Numerics;

namespace Pelmora.Engine.Particles;

public sealed class ColorOverLifetimeModule
{
    public bool Enabled;

    /// <summary>Multiplies the start colour, evaluated at the particle's age / lifetime.</summary>
    public Gradient Color = new();

    internal ColorOverLifetimeModule Copy()
    {
        var c = (ColorOverLifetimeModule)MemberwiseClone();
        c.Color = Color.Copy();
        return c;
    }
}
