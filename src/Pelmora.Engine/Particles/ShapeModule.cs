using System.Numerics;

namespace Pelmora.Engine.Particles;

/// <summary>Where particles are born and which way they leave. Shapes emit along local +Z (cone, hemisphere, box).</summary>
public sealed class ShapeModule
{
    public bool Enabled = true;
    public ParticleSystemShapeType ShapeType = ParticleSystemShapeType.Cone;
    public float Radius = 1f;

    /// <summary>1 fills the volume; 0 emits from the surface (rim for circles and cones).</summary>
    public float RadiusThickness = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle = 25f;

    /// <summary>Box size.</summary>
    public Vector3 Scale = Vector3.One;

    public Vector3 Position;

    /// <summary>Euler degrees turning the shape within the object.</summary>
    public Vector3 Rotation;

    internal ShapeModule Copy() => (ShapeModule)MemberwiseClone();
}
