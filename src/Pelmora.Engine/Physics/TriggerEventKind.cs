/*
 * Tells PhysicsWorld which handler interface a queued contact event calls.
 */
namespace Pelmora.Engine.Physics;

internal enum TriggerEventKind
{
    Enter,
    Stay,
    Exit,
}
