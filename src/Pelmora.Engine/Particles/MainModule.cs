using System.Numerics;

namespace Pelmora.Engine.Particles;

public sealed class MainModule
{
    public float Duration = 5f;
    public bool Loop = true;

    /// <summary>A looping system starts as if it had already run one cycle.</summary>
    public bool Prewarm;

    public MinMaxCurve StartDelay = 0f;
    public MinMaxCurve StartLifetime = 5f;
    public MinMaxCurve StartSpeed = 5f;
    public MinMaxCurve StartSize = 1f;

    /// <summary>Degrees, about the view axis.</summary>
    public MinMaxCurve StartRotation = 0f;

    public MinMaxGradient StartColor = Color.White;
    public float GravityModifier;
    public ParticleSystemSimulationSpace SimulationSpace = ParticleSystemSimulationSpace.Local;
    public float SimulationSpeed = 1f;

    /// <summary>Runs on real time, so a paused or slowed game still shows the effect.</summary>
    public bool UseUnscaledTime;

    public bool PlayOnAwake = true;
    public int MaxParticles = 1000;
    public ParticleSystemScalingMode ScalingMode = ParticleSystemScalingMode.Hierarchy;
    public ParticleSystemStopAction StopAction = ParticleSystemStopAction.None;

    internal MainModule Copy() => (MainModule)MemberwiseClone();
}
