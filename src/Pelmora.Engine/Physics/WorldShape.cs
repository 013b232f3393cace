/*
 * Holds collider and query shapes in world space for Geometry to measure. Each factory fills the
 * fields its kind uses, leaves the rest zero and takes absolute sizes, so negative input still
 * gives valid extents. Translated supplies the moved copies a sweep needs, and Aabb the enclosing
 * box used to discard pairs cheaply.
 */
using System.Numerics;

namespace Pelmora.Engine.Physics;

/// <summary>A collider resolved into world space: an oriented box, a sphere or a capsule (segment plus radius).</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Box and sphere centre.</summary>
    public Vector3 Center;

    /// <summary>Box axes (unit length).</summary>
    public Vector3 AxisX, AxisY, AxisZ;

    /// <summary>Box half extents along its axes.</summary>
    public Vector3 Half;

    /// <summary>Capsule segment ends.</summary>
    public Vector3 P0, P1;

    public float Radius;

    /// <summary>
    /// The rotation must be a unit quaternion for the axes to come out at unit length.
    /// </summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        Half = Vector3.Abs(half),
    };

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        Radius = MathF.Abs(radius),
    };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = (p0 + p1) * 0.5f,
        P0 = p0,
        P1 = p1,
        Radius = MathF.Abs(radius),
    };

    public readonly WorldShape Translated(Vector3 delta)
    {
        // Assigning a struct copies it, so the source shape stays where it was.
        var s = this;
        s.Center += delta;
        s.P0 += delta;
        s.P1 += delta;
        return s;
    }

    public readonly Bounds Aabb
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Box:
                    // Sums what each box axis adds to each world axis: half extents of 1 turned 45
                    // degrees about Y reach 0.707 + 0.707 = 1.414 along X.
                    var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
                    return Bounds.FromCenter(Center, e);
                case ShapeKind.Sphere:
                    return Bounds.FromCenter(Center, new Vector3(Radius));
                default:
                    var r = new Vector3(Radius);
                    return new Bounds(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
            }
        }
    }
}
