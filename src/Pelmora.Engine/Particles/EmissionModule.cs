/*
 * Holds a particle emitter's rate and bursts, keeping its own burst array.
 */
using System.Numerics;

namespace Pelmora.Engine.Particles;

public sealed class EmissionModule
{
    public bool Enabled = true;

    /// <summary>Particles per second.</summary>
    public MinMaxCurve RateOverTime = 10f;

    private Burst[] _bursts = Array.Empty<Burst>();

    public int BurstCount => _bursts.Length;

    /// <summary>
    /// Clones the array so later edits by the caller have no effect; null clears the bursts.
    /// </summary>
    public void SetBursts(params Burst[] bursts) => _bursts = (Burst[])(bursts ?? Array.Empty<Burst>()).Clone();

    public Burst GetBurst(int index) => _bursts[index];

    internal Burst[] Bursts => _bursts;

    internal EmissionModule Copy()
    {
        var c = (EmissionModule)MemberwiseClone();
        // MemberwiseClone shares the array, so it is duplicated here.
        c._bursts = (Burst[])_bursts.Clone();
        return c;
    }
}
