namespace Pelmora.Engine.Physics;

/// <summary>Implemented by a behaviour that wants to know when a trigger contact ends (separation, disable or destroy).</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
