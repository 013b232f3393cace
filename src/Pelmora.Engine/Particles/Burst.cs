using System.Numerics;

namespace Pelmora.Engine.Particles;

/// <summary>A number of particles emitted at a time into the cycle, optionally repeated.</summary>
public struct Burst
{
    public float Time;
    public MinMaxCurve Count;

    /// <summary>How many times it fires (at least once).</summary>
    public int CycleCount;

    public float RepeatInterval;

    public Burst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.Time = time;
        this.Count = count;
        this.CycleCount = cycleCount;
        this.RepeatInterval = repeatInterval;
    }
}
