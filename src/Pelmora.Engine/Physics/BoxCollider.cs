/*
 * Turns a box's local size into a rotated world shape; size edits invalidate the shape Collider
 * caches.
 */
using System.Numerics;

namespace Pelmora.Engine.Physics;

public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in local space, before the transform's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    private Vector3 _size = Vector3.One;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        // Half extents: size 2 at scale 3 gives 3.
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, Size * t.LossyScale * 0.5f);
    }
}
