namespace Pelmora.Engine.Physics;

/// <summary>Implemented by a behaviour that wants to know when a trigger contact begins.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
