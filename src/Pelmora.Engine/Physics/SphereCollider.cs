using System.Numerics;

namespace Pelmora.Engine.Physics;

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>A sphere stays a sphere: the largest scale axis sets its size.</summary>
    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        return WorldShape.Sphere(t.TransformPoint(Center), Radius * MaxAbs(t.LossyScale));
    }
}
