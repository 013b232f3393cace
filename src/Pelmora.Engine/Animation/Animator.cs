/*
 * Plays controller states on layers and turns their times into a pose. Tick builds the layers on
 * first use, then advances each one: condition transitions first, then a running fade, then time,
 * clip events and exit-time transitions. Only after all layers have moved does the sampler run.
 * Play and CrossFade go through Go, and every state change ends in Enter, which raises the layer's
 * Version so that event code further up the stack notices the switch. Parameters are shared by all
 * layers and outlive Rebind.
 */
using System.Numerics;
using System.Reflection;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object and its children: each layer runs one state (two
/// while cross-fading), follows the controller's transitions, calls clip events on this object's components and
/// writes the bound properties every frame after Update. Nothing advances while disabled or inactive; when
/// re-enabled the layers start over from their default states unless <see cref="KeepAnimatorStateOnDisable"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Bounds the exit transitions one layer can follow in a frame. Two zero-length states that
    /// exit to each other use up no time and would otherwise hop forever; at the limit the frame's
    /// remaining time is dropped.
    /// </summary>
    private const int MaxHopsPerFrame = 8;
    /// <summary>
    /// Bounds the event scan when a long step crosses a very short looping clip; events of the
    /// oldest loops are skipped, the latest are kept.
    /// </summary>
    private const int MaxLoopsPerFrame = 1000;

    /// <summary>
    /// Static, so an id is reported once across all animators, not once per object, until
    /// ClearWarnings empties the set.
    /// </summary>
    private static readonly HashSet<string> WarnedNames = new(StringComparer.Ordinal);

    private AnimatorController? _controller;
    private AnimatorEvents _events = new();
    private AnimatorLayer[] _layers = Array.Empty<AnimatorLayer>();
    // Not readonly: a copy made by Instantiate gets its own (see ResetEngineStateAfterClone).
    private AnimatorSampler _sampler;
    /// <summary>
    /// Triggers, bools and floats share this one table: zero or missing means false or unset, any
    /// other value means true.
    /// </summary>
    private Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private bool _initialized;
    /// <summary>
    /// Tells a re-enable from the first enable, so a state chosen with Play before the first enable
    /// is not thrown away.
    /// </summary>
    private bool _wasEnabled;

    public Animator() => _sampler = new AnimatorSampler(this);

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            Rebind();
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Kept for scene data; clips here carry no root motion.</summary>
    public bool ApplyRootMotion { get; set; }

    public bool KeepAnimatorStateOnDisable { get; set; }

    public int LayerCount => _controller?.LayerCount ?? 0;

    internal static void ClearWarnings()
    {
        WarnedNames.Clear();
    }

    protected override void OnEnable()
    {
        if (_wasEnabled && !KeepAnimatorStateOnDisable) ResetLayers();
        _wasEnabled = true;
        AnimatorSystem.Add(this);
    }

    protected override void OnDisable() => AnimatorSystem.Remove(this);

    protected override void OnDestroy() => AnimatorSystem.Remove(this);

    public bool HasState(int layer, string stateName) => _controller?.FindState(layer, stateName) is not null;

    public bool HasState(string stateName) => _controller?.States.Any(s => s.Name == stateName) ?? false;

    /// <summary>
    /// Switches <paramref name="layer"/> to a state at once (layer -1: the first layer that has it). With a
    /// normalized time the state starts there, even when it is already playing; without one a state already
    /// playing continues and any other starts from its beginning.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = float.NegativeInfinity) =>
        Go(stateName, layer, normalizedTime, 0f, nameof(Play));

    /// <summary>Like <see cref="Play"/>, blending from the current pose to the new state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0, float normalizedTime = float.NegativeInfinity) =>
        Go(stateName, layer, normalizedTime, System.Math.Max(0f, duration), nameof(CrossFade));

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureInitialized();
        if (layer < 0 || layer >= _layers.Length || _layers[layer].Current is not { } s) return new AnimatorStateInfo("", 0f, 0f, false, 0f);
        var l = _layers[layer];
        // Time is not wrapped at the end of a loop: 5 seconds into a 2 second looping state
        // reports 2.5, halfway through the third pass. A zero-length state reports 1 to avoid
        // dividing by zero.
        return new AnimatorStateInfo(s.Name, s.Length > 0f ? l.Time / s.Length : 1f, s.Length, s.IsLooping, s.Speed);
    }

    /// <summary>
    /// Reads the layers without building them, so it is false before first use. A switch with zero
    /// duration has no previous state and does not count either.
    /// </summary>
    public bool IsInTransition(int layer) => layer >= 0 && layer < _layers.Length && _layers[layer].Previous is not null;

    public void SetTrigger(string name) => SetParameter(name, 1f);

    public void ResetTrigger(string name) => SetParameter(name, 0f);

    public void SetBool(string name, bool value) => SetParameter(name, value ? 1f : 0f);

    public bool GetBool(string name) => _parameters.TryGetValue(name, out var v) && v != 0f;

    public void SetFloat(string name, float value) => SetParameter(name, value);

    public float GetFloat(string name) => _parameters.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>
    /// Looks the bound objects up again by path (after children were added, renamed or replaced), takes their
    /// current values as the rest pose cross-fades start from, and restarts every layer at its default state.
    /// </summary>
    public void Rebind()
    {
        _sampler.Clear();
        // The layers are only dropped here; the next Tick, Play or state query builds them again
        // through EnsureInitialized. Parameter values stay.
        _initialized = false;
        _layers = Array.Empty<AnimatorLayer>();
    }

    /// <summary>A copy binds to its own objects and starts from the default states.</summary>
    private protected override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();
        _events = new AnimatorEvents();
        _sampler = new AnimatorSampler(this);
        // The copy starts with the same parameter values, but in its own table, so later changes
        // on one animator do not reach the other.
        _parameters = new Dictionary<string, float>(_parameters, StringComparer.Ordinal);
        _wasEnabled = false;
        Rebind();
    }

    // ---- frame work ------------------------------------------------------------------------------

    internal void Tick(float dt)
    {
        if (_controller is null || !IsActiveAndEnabled) return;
        EnsureInitialized();
        var step = dt * Speed;
        for (var i = 0; i < _layers.Length; i++)
        {
            Advance(_layers[i], step);
            // An event receiver may have disabled or destroyed this animator during Advance; the
            // remaining layers and the pose are then left alone.
            if (Stopped) return;
        }

        _sampler.Sample(_layers);
    }

    internal bool Stopped => IsDestroyed || DestroyPending || !IsActiveAndEnabled || GameObject.DestroyPending;

    private void Advance(AnimatorLayer layer, float step)
    {
        if (layer.Current is null) return;
        // Taken before time moves, so the new state receives this frame's whole step, and so does
        // the fade it may have started.
        TakeConditionTransition(layer);
        if (layer.Previous is { } prev)
        {
            // The outgoing state keeps moving at its own speed while it fades, but its events are
            // not fired.
            layer.PreviousTime += step * prev.Speed;
            // The absolute value lets a fade finish during reverse playback too. The step includes
            // Speed, so an animator at speed 0 also holds its fades.
            layer.FadeElapsed += System.Math.Abs(step);
            if (layer.FadeElapsed >= layer.FadeDuration) layer.Previous = null;
        }

        // Remembered so that FireEvents can tell when a receiver has switched this layer's state.
        var version = layer.Version;
        var clipStep = step * layer.Current.Speed;
        for (var hop = 0; hop < MaxHopsPerFrame; hop++)
        {
            var state = layer.Current!;
            var from = layer.Time;
            var to = from + clipStep;
            // Exits are looked for only when moving forward; in reverse or at a standstill the
            // state simply keeps its new time.
            var exit = clipStep > 0f ? FindExit(layer, state, from, to) : null;
            if (exit is null)
            {
                // Stored before the events fire, so a receiver that asks for the state info sees
                // the new time.
                layer.Time = to;
                if (clipStep > 0f) FireEvents(layer, state, from, to, version);
                layer.IncludeStart = false;
                return;
            }

            var exitAt = exit.ExitTime * state.Length;
            // The state stops exactly at its exit point, so events up to there still fire, later
            // ones do not, and a cross-fade starts from that time.
            layer.Time = exitAt;
            if (!FireEvents(layer, state, from, exitAt, version)) return;
            var next = _controller!.FindState(layer.Index, exit.To);
            if (next is null)
            {
                WarnOnce($"transition:{_controller.Name}:{exit.To}", $"animator '{GameObject.Name}': transition to '{exit.To}' names no state on layer {layer.Index}");
                layer.IncludeStart = false;
                return;
            }

            // Carry the rest of the frame into the next state, converted through both states' speeds.
            var rest = state.Speed != 0f ? (to - exitAt) / state.Speed : 0f;
            Enter(layer, next, 0f, exit.Duration);
            // Enter has just raised the version; without taking the new value the next FireEvents
            // would mistake this hop for a receiver's switch.
            version = layer.Version;
            // For example, a 2 second state at speed 2 goes from 1.9 to 2.1 and exits at 2: the
            // 0.1 left over is 0.05 of step time, which moves a next state of speed 0.5 by 0.025.
            clipStep = rest * next.Speed;
        }
    }

    private AnimatorTransition? FindExit(AnimatorLayer layer, AnimatorState state, float from, float to)
    {
        AnimatorTransition? best = null;
        var bestAt = float.PositiveInfinity;
        var transitions = _controller!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // A transition without a source name never matches here, so exit times work only from
            // a named state.
            if (!t.HasExitTime || t.From != state.Name || !Applies(layer, t)) continue;
            var at = t.ExitTime * state.Length;
            // The start is excluded because the previous frame already covered it, except just
            // after entry, when an exit at the entry time must count.
            var reached = layer.IncludeStart ? at >= from : at > from;
            // The earliest exit in the step wins, and on a tie the one listed first. Conditions
            // matter only in the step that crosses the exit time.
            if (!reached || at > to || at >= bestAt || !ConditionsHold(t)) continue;
            best = t;
            bestAt = at;
        }

        // Only the winner uses up its triggers; those of the candidates passed over stay set.
        if (best is not null) ConsumeTriggers(best);
        return best;
    }

    private void TakeConditionTransition(AnimatorLayer layer)
    {
        var transitions = _controller!.Transitions;
        // List order is priority: the first transition that fits is taken, at most one per layer
        // and frame.
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.HasExitTime || t.Conditions.Count == 0 || !Applies(layer, t)) continue;
            if (t.From is not null && t.From != layer.Current!.Name) continue;
            // An any-state transition does not re-enter its own target; otherwise a bool that
            // stays true would restart the state every frame.
            if (t.From is null && t.To == layer.Current!.Name) continue;
            if (!ConditionsHold(t)) continue;
            var next = _controller.FindState(layer.Index, t.To);
            if (next is null) continue;
            // Parameters are shared and layers advance in index order, so a trigger used here is
            // already cleared when a higher layer looks at it in the same frame.
            ConsumeTriggers(t);
            Enter(layer, next, 0f, t.Duration);
            return;
        }
    }

    // State names are per layer: a transition belongs to the layer that holds its target.
    private bool Applies(AnimatorLayer layer, AnimatorTransition t) => _controller!.FindState(layer.Index, t.To) is not null;

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        // All conditions must hold. An empty list holds as well, which is what lets a plain
        // exit-time transition through.
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            // A parameter that was never set reads as 0, so IfNot holds for it, and so does Less
            // with a positive threshold.
            var v = GetFloat(c.Parameter);
            var ok = c.Mode switch
            {
                ConditionMode.Trigger or ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }

        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        // Only triggers are cleared; a bool or float keeps its value after the transition.
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
            if (conditions[i].Mode == ConditionMode.Trigger) _parameters[conditions[i].Parameter] = 0f;
    }

    /// <summary>Fires the events between two state times in order; false when a receiver stopped this layer or the animator.</summary>
    private bool FireEvents(AnimatorLayer layer, AnimatorState state, float from, float to, int version)
    {
        var clip = state.Clip;
        if (clip is null || clip.Events.Count == 0) return true;
        var length = clip.Length;
        var events = clip.Events;
        if (clip.Wrap == WrapMode.Loop && length > 0f)
        {
            // Loop numbers come from unwrapped time. With length 2 and a step from 1.9 to 4.1,
            // loops 0 to 2 are scanned: an event at 0.5 would fall on 0.5, 2.5 and 4.5, and only
            // 2.5 fires. Floor also puts negative times in the right loop.
            var first = (long)MathF.Floor(from / length);
            var last = (long)MathF.Floor(to / length);
            if (last - first > MaxLoopsPerFrame) first = last - MaxLoopsPerFrame;
            for (var k = first; k <= last; k++)
            {
                // Events run in list order within each loop; nothing is sorted here.
                for (var i = 0; i < events.Count; i++)
                {
                    var e = events[i];
                    var at = k * length + System.Math.Clamp(e.Time, 0f, length);
                    if (!InWindow(at, from, to, layer.IncludeStart)) continue;
                    // Checked after each call, because a receiver may switch the state or stop the
                    // animator, and the remaining events then no longer apply.
                    if (!Dispatch(clip, e) || layer.Version != version || Stopped) return false;
                }
            }

            return true;
        }

        // Without looping each event has a single place in time, so none fires again once the time
        // has passed the clip's end.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var at = System.Math.Clamp(e.Time, 0f, length);
            if (!InWindow(at, from, to, layer.IncludeStart)) continue;
            if (!Dispatch(clip, e) || layer.Version != version || Stopped) return false;
        }

        return true;
    }

    /// <summary>
    /// Excluding the start and including the end makes consecutive steps meet without gap or
    /// overlap, so an event on the boundary fires once. The includeStart case catches an event at
    /// the very time a state was entered.
    /// </summary>
    private static bool InWindow(float at, float from, float to, bool includeStart) => (at > from || (includeStart && at == from)) && at <= to;

    private bool Dispatch(AnimationClip clip, AnimationEvent e)
    {
        var goOn = _events.Dispatch(this, e, out var received);
        if (goOn && !received)
            WarnOnce("event:" + e.FunctionName, $"animation event '{e.FunctionName}' of clip '{clip.Name}' has no receiver on '{GameObject.Name}'");
        return goOn;
    }

    internal static void WarnOnce(string id, string message)
    {
        if (WarnedNames.Add(id)) Log.Warning(message);
    }

    // ---- state changes ---------------------------------------------------------------------------

    private void Go(string stateName, int layer, float normalizedTime, float fade, string caller)
    {
        if (_controller is null)
        {
            WarnOnce("nocontroller:" + GameObject.Name, $"Animator.{caller}: '{GameObject.Name}' has no controller");
            return;
        }

        // Must come before the lookup, since the layers may not exist yet. It also enters the
        // default states, so a first Play of the default state without a time finds it already
        // playing.
        EnsureInitialized();
        AnimatorState? state = null;
        if (layer < 0)
        {
            // Searches in the order states were added, so the one added first wins, whatever its
            // layer number.
            state = _controller.States.FirstOrDefault(s => s.Name == stateName);
        }
        else if (layer < _layers.Length)
        {
            state = _controller.FindState(layer, stateName);
        }

        if (state is null)
        {
            Log.Warning($"Animator.{caller}: state '{stateName}' could not be found on layer {layer} of '{GameObject.Name}'");
            return;
        }

        // Uses the state's own layer, because the argument may be -1.
        var l = _layers[state.Layer];
        // Negative infinity and NaN both mean that no time was given. A given time is a fraction
        // of the state's length: 0.5 in a 2 second state starts at 1 second.
        var explicitTime = !float.IsNegativeInfinity(normalizedTime) && !float.IsNaN(normalizedTime);
        if (!explicitTime && ReferenceEquals(l.Current, state)) return;
        Enter(l, state, explicitTime ? normalizedTime * state.Length : 0f, fade);
    }

    private void Enter(AnimatorLayer layer, AnimatorState state, float time, float fade)
    {
        // A fade needs a state to come from. Starting one during another replaces the older
        // outgoing state, and an entry without fade ends any running one.
        if (fade > 0f && layer.Current is not null)
        {
            layer.Previous = layer.Current;
            layer.PreviousTime = layer.Time;
            layer.FadeDuration = fade;
            layer.FadeElapsed = 0f;
        }
        else
        {
            layer.Previous = null;
        }

        layer.Current = state;
        layer.Time = time;
        layer.IncludeStart = true;
        layer.EndWritten = false;
        layer.Version++;
    }

    private void SetParameter(string name, float value)
    {
        if (_controller is not null && !_controller.Parameters.Contains(name))
            WarnOnce("param:" + _controller.Name + ":" + name, $"animator '{GameObject.Name}': parameter '{name}' does not exist in '{_controller.Name}'");
        // Stored even when the controller does not know the name or none is assigned yet, so
        // values can be set ahead of the controller.
        _parameters[name] = value;
    }

    private void EnsureInitialized()
    {
        // Without a controller the flag stays false, so assigning one later still builds the
        // layers.
        if (_initialized || _controller is null) return;
        _initialized = true;
        _layers = new AnimatorLayer[_controller.LayerCount];
        for (var i = 0; i < _layers.Length; i++) _layers[i] = new AnimatorLayer(i);
        ResetLayers();
    }

    private void ResetLayers()
    {
        if (_controller is null) return;
        foreach (var l in _layers)
        {
            // Cleared first because a layer may have no default: states on layers 0 and 2 alone
            // make three layers, and layer 1 stays empty and is skipped by Advance.
            l.Current = null;
            l.Previous = null;
            if (_controller.DefaultState(l.Index) is { } s) Enter(l, s, 0f, 0f);
        }
    }
}
