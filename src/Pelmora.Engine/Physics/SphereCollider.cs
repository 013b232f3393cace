using System.Numerics;

namespace Pelmora.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>A sphere stays a sphere: the largest scale axis sets its size.</summary>
    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        return WorldShape.Sphere(t.TransformPoint(Center), Radius * MaxAbs(t.LossyScale));
    }
}
