using System.Numerics;

namespace Pelmora.Engine.Physics;

/// <summary>
/// Marks an object (and its child colliders) as a moving body so its colliders raise trigger events. There is no
/// collision response: a kinematic body is moved by its scripts; a non-kinematic one also drifts by
/// <see cref="Velocity"/>, pulled by <see cref="Physics.Gravity"/> when <see cref="UseGravity"/> is set.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; }

    public Vector3 Velocity { get; set; }

    protected override void Awake() => PhysicsWorld.Instance.AddBody(this);

    protected override void OnDestroy() => PhysicsWorld.Instance.RemoveBody(this);

    internal void Integrate(float dt)
    {
        if (IsKinematic || !GameObject.ActiveInHierarchy) return;
        if (UseGravity) Velocity += Physics.Gravity * dt;
        if (Velocity != Vector3.Zero) Transform.Position += Velocity * dt;
    }
}
