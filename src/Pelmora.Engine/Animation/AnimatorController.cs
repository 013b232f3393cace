namespace Pelmora.Engine.Animation;

/// <summary>
/// States by name, per layer, with a default state for each layer and the transitions between them.
/// Built in code (<c>AnimatorController.Create("Runner").State("Idle", idle).Default("Idle").ExitTo("Blow", "Idle")</c>)
/// or read from an "animator" catalogue entry. Shared between animators; each keeps its own playback state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly Dictionary<int, string> _defaults = new();
    private readonly HashSet<string> _parameters = new(StringComparer.Ordinal);

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public IReadOnlyCollection<string> Parameters => _parameters;

    public int LayerCount => _states.Count == 0 ? 0 : _states.Max(s => s.Layer) + 1;

    /// <summary>Clips the catalogue loaded for this controller; given back when the controller is released.</summary>
    internal List<AnimationClip> OwnedClips { get; } = new();

    public static AnimatorController Create(string name) => new(name);

    /// <summary>Adds a state; the first state of a layer is its default until <see cref="Default"/> says otherwise.</summary>
    public AnimatorController State(string name, AnimationClip? clip, float speed = 1f, int layer = 0)
    {
        if (layer < 0) throw new ArgumentOutOfRangeException(nameof(layer));
        if (FindState(layer, name) is not null) throw new ArgumentException($"layer {layer} already has a state '{name}'", nameof(name));
        _states.Add(new AnimatorState(name, clip, layer, float.IsFinite(speed) ? speed : 1f));
        _defaults.TryAdd(layer, name);
        return this;
    }

    public AnimatorController Default(string stateName, int layer = 0)
    {
        if (FindState(layer, stateName) is null) throw new ArgumentException($"layer {layer} has no state '{stateName}'", nameof(stateName));
        _defaults[layer] = stateName;
        return this;
    }

    /// <summary>When <paramref name="from"/> reaches <paramref name="exitTime"/> (normalized), go on to <paramref name="to"/>.</summary>
    public AnimatorController ExitTo(string from, string to, float exitTime = 1f, float duration = 0f) =>
        Transition(new AnimatorTransition(from, to, true, exitTime, duration, Array.Empty<AnimatorCondition>()));

    /// <summary>Goes from <paramref name="from"/> (null = any state) to <paramref name="to"/> once the trigger is set.</summary>
    public AnimatorController OnTrigger(string? from, string to, string trigger, float duration = 0f) =>
        Transition(new AnimatorTransition(from, to, false, 0f, duration, new[] { new AnimatorCondition(trigger, ConditionMode.Trigger) }));

    public AnimatorController Transition(AnimatorTransition transition)
    {
        _transitions.Add(transition);
        foreach (var c in transition.Conditions) _parameters.Add(c.Parameter);
        return this;
    }

    /// <summary>Declares a parameter no transition mentions yet (so setting it is not reported as a typo).</summary>
    public AnimatorController Parameter(string name)
    {
        _parameters.Add(name);
        return this;
    }

    public AnimatorState? FindState(int layer, string name)
    {
        foreach (var s in _states)
            if (s.Layer == layer && s.Name == name) return s;
        return null;
    }

    public AnimatorState? DefaultState(int layer) => _defaults.TryGetValue(layer, out var n) ? FindState(layer, n) : null;

    public override string ToString() => Name;
}
