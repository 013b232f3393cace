/*
 * Keeps trigger calls in arrival order as plain strings, so that tests can compare whole sequences
 * and hook in their own action on entry.
 */
using Pelmora.Engine.Physics;

namespace Pelmora.Engine.Tests.Physics;

/// <summary>Writes down every trigger call it gets, as "Enter:Other".</summary>
public sealed class TriggerRecorder : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public List<string> Calls { get; } = new();

    public Action<Collider>? OnEnter { get; set; }

    public void OnTriggerEnter(Collider other)
    {
        // Recorded before the callback runs, so the entry survives a callback that throws.
        Calls.Add($"Enter:{other.GameObject.Name}");
        OnEnter?.Invoke(other);
    }

    public void OnTriggerStay(Collider other) => Calls.Add($"Stay:{other.GameObject.Name}");

    public void OnTriggerExit(Collider other) => Calls.Add($"Exit:{other.GameObject.Name}");

    public List<string> Take()
    {
        // The copy must come first, since Clear empties the very list that is being handed out.
        var copy = Calls.ToList();
        Calls.Clear();
        return copy;
    }
}
