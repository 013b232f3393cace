namespace Pelmora.Engine.Physics;

/// <summary>Implemented by a behaviour that wants a call every physics step while a trigger contact lasts.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}
