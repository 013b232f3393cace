/*
 * Selects the Geometry routine and which WorldShape fields carry meaning.
 */
namespace Pelmora.Engine.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}
