using System.Numerics;

namespace Pelmora.Engine.Rendering;

/// <summary>What a 3D camera sees: eye, target, up, projection, in world units.</summary>
public readonly record struct CameraView(
    Vector3 Position,
    Vector3 Target,
    Vector3 Up,
    float FieldOfView,
    bool Orthographic,
    float OrthographicSize,
    float Near,
    float Far);
