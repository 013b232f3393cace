using System.Numerics;

namespace Pelmora.Engine.Particles;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the object after they are born.</summary>
    Local,

    /// <summary>Particles stay where they were born when the object moves.</summary>
    World,
}

public enum ParticleSystemScalingMode
{
    /// <summary>The object's world scale scales the emitter shape and the particles.</summary>
    Hierarchy,

    /// <summary>The scale shapes the emitter only; particles keep their own size.</summary>
    Shape,
}

public enum ParticleSystemStopBehavior
{
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>What happens to the object when a played system has finished.</summary>
public enum ParticleSystemStopAction
{
    None,
    Disable,
    Destroy,
}

public enum ParticleSystemShapeType
{
    Sphere,
    Hemisphere,
    Cone,
    Box,
    Circle,
    Edge,
}

public sealed class MainModule
{
    public float duration = 5f;
    public bool loop = true;

    /// <summary>A looping system starts as if it had already run one cycle.</summary>
    public bool prewarm;

    public MinMaxCurve startDelay = 0f;
    public MinMaxCurve startLifetime = 5f;
    public MinMaxCurve startSpeed = 5f;
    public MinMaxCurve startSize = 1f;

    /// <summary>Degrees, about the view axis.</summary>
    public MinMaxCurve startRotation = 0f;

    public MinMaxGradient startColor = Color.White;
    public float gravityModifier;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public float simulationSpeed = 1f;

    /// <summary>Runs on real time, so a paused or slowed game still shows the effect.</summary>
    public bool useUnscaledTime;

    public bool playOnAwake = true;
    public int maxParticles = 1000;
    public ParticleSystemScalingMode scalingMode = ParticleSystemScalingMode.Hierarchy;
    public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;

    internal MainModule Copy() => (MainModule)MemberwiseClone();
}

/// <summary>A number of particles emitted at a time into the cycle, optionally repeated.</summary>
public struct Burst
{
    public float time;
    public MinMaxCurve count;

    /// <summary>How many times it fires (at least once).</summary>
    public int cycleCount;

    public float repeatInterval;

    public Burst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
    }
}

public sealed class EmissionModule
{
    public bool enabled = true;

    /// <summary>Particles per second.</summary>
    public MinMaxCurve rateOverTime = 10f;

    private Burst[] _bursts = Array.Empty<Burst>();

    public int burstCount => _bursts.Length;

    public void SetBursts(params Burst[] bursts) => _bursts = (Burst[])(bursts ?? Array.Empty<Burst>()).Clone();

    public Burst GetBurst(int index) => _bursts[index];

    internal Burst[] Bursts => _bursts;

    internal EmissionModule Copy()
    {
        var c = (EmissionModule)MemberwiseClone();
        c._bursts = (Burst[])_bursts.Clone();
        return c;
    }
}

/// <summary>Where particles are born and which way they leave. Shapes emit along local +Z (cone, hemisphere, box).</summary>
public sealed class ShapeModule
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float radius = 1f;

    /// <summary>1 fills the volume; 0 emits from the surface (rim for circles and cones).</summary>
    public float radiusThickness = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float angle = 25f;

    /// <summary>Box size.</summary>
    public Vector3 scale = Vector3.One;

    public Vector3 position;

    /// <summary>Euler degrees turning the shape within the object.</summary>
    public Vector3 rotation;

    internal ShapeModule Copy() => (ShapeModule)MemberwiseClone();
}

/// <summary>An extra velocity added every frame, in the simulation space; each axis constant or random per particle.</summary>
public sealed class VelocityOverLifetimeModule
{
    public bool enabled;
    public MinMaxCurve x = 0f;
    public MinMaxCurve y = 0f;
    public MinMaxCurve z = 0f;

    internal VelocityOverLifetimeModule Copy() => (VelocityOverLifetimeModule)MemberwiseClone();
}

public sealed class ColorOverLifetimeModule
{
    public bool enabled;

    /// <summary>Multiplies the start colour, evaluated at the particle's age / lifetime.</summary>
    public Gradient color = new();

    internal ColorOverLifetimeModule Copy()
    {
        var c = (ColorOverLifetimeModule)MemberwiseClone();
        c.color = color.Copy();
        return c;
    }
}

public sealed class SizeOverLifetimeModule
{
    public bool enabled;

    /// <summary>Multiplies the start size, evaluated at the particle's age / lifetime.</summary>
    public ParticleCurve size = ParticleCurve.Linear(1f, 1f);

    internal SizeOverLifetimeModule Copy()
    {
        var c = (SizeOverLifetimeModule)MemberwiseClone();
        c.size = size.Copy();
        return c;
    }
}

public sealed class RotationOverLifetimeModule
{
    public bool enabled;

    /// <summary>Degrees per second, constant or random per particle.</summary>
    public MinMaxCurve angularVelocity = 45f;

    internal RotationOverLifetimeModule Copy() => (RotationOverLifetimeModule)MemberwiseClone();
}

/// <summary>Flip-book: the texture is a grid of frames played over each particle's life.</summary>
public sealed class TextureSheetAnimationModule
{
    public bool enabled;
    public int numTilesX = 1;
    public int numTilesY = 1;

    /// <summary>How many times the frames run through in one life.</summary>
    public float cycleCount = 1f;

    /// <summary>Each particle starts on a random frame (a picture sheet of variants rather than an animation).</summary>
    public bool randomStartFrame;

    internal TextureSheetAnimationModule Copy() => (TextureSheetAnimationModule)MemberwiseClone();
}
