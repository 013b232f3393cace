/*
 * Builds a world-space capsule, a segment with a radius, from local sizes and the transform. Each
 * setter bumps the base class's shape version, so its cached shape is recomputed on the next
 * query.
 */
using System.Numerics;

namespace Pelmora.Engine.Physics;

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Total height, caps included, along <see cref="Direction"/>.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    /// <summary>Scale along the axis stretches the height; the larger of the other two sets the radius.</summary>
    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        // Mirroring makes scale negative, which must not flip lengths below.
        var scale = Vector3.Abs(t.LossyScale);
        var (axis, along, across) = Direction switch
        {
            CapsuleDirection.X => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleDirection.Z => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        var radius = MathF.Abs(Radius) * across;
        // Caps are taken off the height: defaults at scale 1 give 1 - 0.5 = 0.5. A height under
        // the diameter clamps to 0, leaving a sphere.
        var halfSegment = MathF.Max(MathF.Abs(Height) * along * 0.5f - radius, 0f);
        var center = t.TransformPoint(Center);
        // Rotated only, because scale is already in the half segment.
        var worldAxis = Vector3.Transform(axis, t.Rotation);
        return WorldShape.Capsule(center - worldAxis * halfSegment, center + worldAxis * halfSegment, radius);
    }
}
