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
    private const int Props = AnimatedProperties.Count;
    private const int MaxHopsPerFrame = 8;
    private const int MaxLoopsPerFrame = 1000;

    private static readonly HashSet<string> WarnedNames = new(StringComparer.Ordinal);
    private static readonly Dictionary<(Type, string), Receiver[]> ReceiverCache = new();

    private AnimatorController? _controller;
    private Component[] _dispatchBuffer = Array.Empty<Component>();
    private int _dispatchCount;
    private bool _dispatching;
    private Layer[] _layers = Array.Empty<Layer>();
    // Not readonly: a copy made by Instantiate gets its own (see ResetEngineStateAfterClone).
    private List<Target> _targets = new();
    private Dictionary<string, int> _targetByPath = new(StringComparer.Ordinal);
    private Dictionary<AnimationClip, ClipBinding> _clips = new(ReferenceEqualityComparer.Instance);
    private Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private float[] _values = Array.Empty<float>();
    private float[] _defaults = Array.Empty<float>();
    private int[] _stamps = Array.Empty<int>();
    private int _pass;
    private bool _initialized;
    private bool _wasEnabled;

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
        ReceiverCache.Clear();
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
        return new AnimatorStateInfo(s.Name, s.Length > 0f ? l.Time / s.Length : 1f, s.Length, s.IsLooping, s.Speed);
    }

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
        _targets.Clear();
        _targetByPath.Clear();
        _clips.Clear();
        _values = Array.Empty<float>();
        _defaults = Array.Empty<float>();
        _stamps = Array.Empty<int>();
        _pass = 0;
        _initialized = false;
        _layers = Array.Empty<Layer>();
    }

    /// <summary>A copy binds to its own objects and starts from the default states.</summary>
    private protected override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();
        _dispatchBuffer = Array.Empty<Component>();
        _dispatchCount = 0;
        _dispatching = false;
        _targets = new List<Target>();
        _targetByPath = new Dictionary<string, int>(StringComparer.Ordinal);
        _clips = new Dictionary<AnimationClip, ClipBinding>(ReferenceEqualityComparer.Instance);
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
            if (Stopped) return;
        }

        Sample();
    }

    private bool Stopped => IsDestroyed || DestroyPending || !IsActiveAndEnabled || GameObject.DestroyPending;

    private void Advance(Layer layer, float step)
    {
        if (layer.Current is null) return;
        TakeConditionTransition(layer);
        if (layer.Previous is { } prev)
        {
            layer.PreviousTime += step * prev.Speed;
            layer.FadeElapsed += System.Math.Abs(step);
            if (layer.FadeElapsed >= layer.FadeDuration) layer.Previous = null;
        }

        var version = layer.Version;
        var clipStep = step * layer.Current.Speed;
        for (var hop = 0; hop < MaxHopsPerFrame; hop++)
        {
            var state = layer.Current!;
            var from = layer.Time;
            var to = from + clipStep;
            var exit = clipStep > 0f ? FindExit(layer, state, from, to) : null;
            if (exit is null)
            {
                layer.Time = to;
                if (clipStep > 0f) FireEvents(layer, state, from, to, version);
                layer.IncludeStart = false;
                return;
            }

            var exitAt = exit.ExitTime * state.Length;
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
            version = layer.Version;
            clipStep = rest * next.Speed;
        }
    }

    private AnimatorTransition? FindExit(Layer layer, AnimatorState state, float from, float to)
    {
        AnimatorTransition? best = null;
        var bestAt = float.PositiveInfinity;
        var transitions = _controller!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (!t.HasExitTime || t.From != state.Name || !Applies(layer, t)) continue;
            var at = t.ExitTime * state.Length;
            var reached = layer.IncludeStart ? at >= from : at > from;
            if (!reached || at > to || at >= bestAt || !ConditionsHold(t)) continue;
            best = t;
            bestAt = at;
        }

        if (best is not null) ConsumeTriggers(best);
        return best;
    }

    private void TakeConditionTransition(Layer layer)
    {
        var transitions = _controller!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.HasExitTime || t.Conditions.Count == 0 || !Applies(layer, t)) continue;
            if (t.From is not null && t.From != layer.Current!.Name) continue;
            if (t.From is null && t.To == layer.Current!.Name) continue;
            if (!ConditionsHold(t)) continue;
            var next = _controller.FindState(layer.Index, t.To);
            if (next is null) continue;
            ConsumeTriggers(t);
            Enter(layer, next, 0f, t.Duration);
            return;
        }
    }

    // State names are per layer: a transition belongs to the layer that holds its target.
    private bool Applies(Layer layer, AnimatorTransition t) => _controller!.FindState(layer.Index, t.To) is not null;

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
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
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
            if (conditions[i].Mode == ConditionMode.Trigger) _parameters[conditions[i].Parameter] = 0f;
    }

    /// <summary>Fires the events between two state times in order; false when a receiver stopped this layer or the animator.</summary>
    private bool FireEvents(Layer layer, AnimatorState state, float from, float to, int version)
    {
        var clip = state.Clip;
        if (clip is null || clip.Events.Count == 0) return true;
        var length = clip.Length;
        var events = clip.Events;
        if (clip.Wrap == WrapMode.Loop && length > 0f)
        {
            var first = (long)MathF.Floor(from / length);
            var last = (long)MathF.Floor(to / length);
            if (last - first > MaxLoopsPerFrame) first = last - MaxLoopsPerFrame;
            for (var k = first; k <= last; k++)
            {
                for (var i = 0; i < events.Count; i++)
                {
                    var e = events[i];
                    var at = k * length + System.Math.Clamp(e.Time, 0f, length);
                    if (!InWindow(at, from, to, layer.IncludeStart)) continue;
                    if (!Dispatch(clip, e) || layer.Version != version || Stopped) return false;
                }
            }

            return true;
        }

        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var at = System.Math.Clamp(e.Time, 0f, length);
            if (!InWindow(at, from, to, layer.IncludeStart)) continue;
            if (!Dispatch(clip, e) || layer.Version != version || Stopped) return false;
        }

        return true;
    }

    private static bool InWindow(float at, float from, float to, bool includeStart) => (at > from || (includeStart && at == from)) && at <= to;

    private bool Dispatch(AnimationClip clip, AnimationEvent e)
    {
        var received = false;
        // A receiver may add or remove components: walk a copy, kept between events (a nested dispatch from
        // inside a receiver takes a copy of its own).
        var components = _dispatching ? GameObject.Components.ToArray() : FillDispatchBuffer();
        var count = _dispatching ? components.Length : _dispatchCount;
        var outer = !_dispatching;
        _dispatching = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || c.DestroyPending) continue;
                var receiver = FindReceiver(c.GetType(), e);
                if (receiver is null) continue;
                received = true;
                try
                {
                    receiver.Invoke(c, e);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }

                if (Stopped) return false;
            }
        }
        finally
        {
            if (outer)
            {
                _dispatching = false;
                Array.Clear(_dispatchBuffer, 0, _dispatchCount);
            }
        }

        if (!received)
            WarnOnce("event:" + e.FunctionName, $"animation event '{e.FunctionName}' of clip '{clip.Name}' has no receiver on '{GameObject.Name}'");
        return true;
    }

    private static object? Argument(Type type, AnimationEvent e)
    {
        if (type == typeof(string)) return e.StringParameter;
        if (type == typeof(int)) return e.IntParameter;
        if (type == typeof(float)) return e.FloatParameter;
        return e;
    }

    private Component[] FillDispatchBuffer()
    {
        var list = GameObject.Components;
        if (_dispatchBuffer.Length < list.Count) _dispatchBuffer = new Component[System.Math.Max(4, list.Count * 2)];
        for (var i = 0; i < list.Count; i++) _dispatchBuffer[i] = list[i];
        _dispatchCount = list.Count;
        return _dispatchBuffer;
    }

    /// <summary>A direct call of the receiver method (built once per type and method; no reflection per event).</summary>
    private static Action<Component, AnimationEvent> MakeInvoker(MethodInfo m, Type? parameter)
    {
        if (m.ReturnType != typeof(void) || m.DeclaringType is null || m.DeclaringType.IsValueType || m.DeclaringType.ContainsGenericParameters)
        {
            // Rare shapes (a receiver that returns something) keep the reflective call.
            return (c, e) =>
            {
                object?[]? args = parameter is null ? null : new[] { Argument(parameter, e) };
                try { m.Invoke(c, args); }
                catch (TargetInvocationException ex) when (ex.InnerException is not null) { System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw(); }
            };
        }

        var make = typeof(Animator).GetMethod(nameof(Invoker), BindingFlags.NonPublic | BindingFlags.Static)!;
        return (Action<Component, AnimationEvent>)make.MakeGenericMethod(m.DeclaringType!).Invoke(null, new object?[] { m, parameter })!;
    }

    private static Action<Component, AnimationEvent> Invoker<TTarget>(MethodInfo m, Type? parameter) where TTarget : class
    {
        if (parameter is null)
        {
            var call = m.CreateDelegate<Action<TTarget>>();
            return (c, _) => call((TTarget)(object)c);
        }

        if (parameter == typeof(string))
        {
            var call = m.CreateDelegate<Action<TTarget, string>>();
            return (c, e) => call((TTarget)(object)c, e.StringParameter);
        }

        if (parameter == typeof(int))
        {
            var call = m.CreateDelegate<Action<TTarget, int>>();
            return (c, e) => call((TTarget)(object)c, e.IntParameter);
        }

        if (parameter == typeof(float))
        {
            var call = m.CreateDelegate<Action<TTarget, float>>();
            return (c, e) => call((TTarget)(object)c, e.FloatParameter);
        }

        var whole = m.CreateDelegate<Action<TTarget, AnimationEvent>>();
        return (c, e) => whole((TTarget)(object)c, e);
    }

    private static Receiver? FindReceiver(Type type, AnimationEvent e)
    {
        if (!ReceiverCache.TryGetValue((type, e.FunctionName), out var candidates))
        {
            var found = new List<Receiver>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != e.FunctionName || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) found.Add(new Receiver(null, MakeInvoker(m, null)));
                    else if (ps.Length == 1 && Kind(ps[0].ParameterType) is not null) found.Add(new Receiver(ps[0].ParameterType, MakeInvoker(m, ps[0].ParameterType)));
                }
            }

            candidates = found.ToArray();
            ReceiverCache[(type, e.FunctionName)] = candidates;
        }

        if (candidates.Length <= 1) return candidates.Length == 1 ? candidates[0] : null;
        // Overloads: the one taking the authored argument, then the whole event, then none.
        foreach (var r in candidates)
            if (r.Parameter is { } p && e.Argument != EventArgument.None && Kind(p) == e.Argument) return r;
        foreach (var r in candidates)
            if (r.Parameter == typeof(AnimationEvent)) return r;
        foreach (var r in candidates)
            if (r.Parameter is null) return r;
        return candidates[0];
    }

    private static EventArgument? Kind(Type t) =>
        t == typeof(string) ? EventArgument.String
        : t == typeof(int) ? EventArgument.Int
        : t == typeof(float) ? EventArgument.Float
        : t == typeof(AnimationEvent) ? EventArgument.None
        : null;

    private static void WarnOnce(string id, string message)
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

        EnsureInitialized();
        AnimatorState? state = null;
        if (layer < 0)
        {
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

        var l = _layers[state.Layer];
        var explicitTime = !float.IsNegativeInfinity(normalizedTime) && !float.IsNaN(normalizedTime);
        if (!explicitTime && ReferenceEquals(l.Current, state)) return;
        Enter(l, state, explicitTime ? normalizedTime * state.Length : 0f, fade);
    }

    private void Enter(Layer layer, AnimatorState state, float time, float fade)
    {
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
        _parameters[name] = value;
    }

    private void EnsureInitialized()
    {
        if (_initialized || _controller is null) return;
        _initialized = true;
        _layers = new Layer[_controller.LayerCount];
        for (var i = 0; i < _layers.Length; i++) _layers[i] = new Layer(i);
        ResetLayers();
    }

    private void ResetLayers()
    {
        if (_controller is null) return;
        foreach (var l in _layers)
        {
            l.Current = null;
            l.Previous = null;
            if (_controller.DefaultState(l.Index) is { } s) Enter(l, s, 0f, 0f);
        }
    }

    // ---- sampling --------------------------------------------------------------------------------

    private void Sample()
    {
        var frameStart = _pass + 1;
        foreach (var layer in _layers)
        {
            if (layer.Current is not { } state) continue;
            var clip = state.Clip;
            var fading = layer.Previous is not null && layer.FadeDuration > 0f;
            if (!fading && clip is not null && clip.Wrap == WrapMode.Once && layer.Time >= clip.Length)
            {
                // A finished one-shot writes its last pose once and then lets go of the objects.
                if (layer.EndWritten) continue;
                layer.EndWritten = true;
            }

            if (fading)
            {
                var w = System.Math.Clamp(layer.FadeElapsed / layer.FadeDuration, 0f, 1f);
                var outgoing = ++_pass;
                SampleState(layer.Previous!, layer.PreviousTime, outgoing, 1f, frameStart);
                var incoming = ++_pass;
                SampleState(state, layer.Time, incoming, w, frameStart);
                // What only the outgoing state drove fades back to the rest pose.
                if (layer.Previous!.Clip is { } pc && Bind(pc) is { } pb)
                {
                    foreach (var slot in pb.Slots)
                    {
                        if (slot < 0 || _stamps[slot] != outgoing) continue;
                        _values[slot] = Blend(slot, _values[slot], _defaults[slot], w);
                    }
                }
            }
            else
            {
                SampleState(state, layer.Time, ++_pass, 1f, frameStart);
            }
        }

        Write(frameStart);
    }

    private void SampleState(AnimatorState state, float time, int pass, float weight, int frameStart)
    {
        if (state.Clip is not { } clip) return;
        var binding = Bind(clip);
        var t = clip.SampleTime(time);
        var curves = clip.Curves;
        for (var i = 0; i < binding.Slots.Length; i++)
        {
            var slot = binding.Slots[i];
            if (slot < 0) continue;
            var v = curves[i].Curve.Evaluate(t);
            if (weight < 1f)
            {
                var from = _stamps[slot] >= frameStart ? _values[slot] : _defaults[slot];
                v = Blend(slot, from, v, weight);
            }

            _values[slot] = v;
            _stamps[slot] = pass;
        }
    }

    private static float Blend(int slot, float a, float b, float w)
    {
        var p = (AnimatedProperty)(slot % Props);
        if (p == AnimatedProperty.Active) return w >= 0.5f ? b : a;
        if (AnimatedProperties.IsEuler(p)) return a + Mathf.DeltaAngle(a, b) * w;
        return a + (b - a) * w;
    }

    private void Write(int frameStart)
    {
        for (var ti = 0; ti < _targets.Count; ti++)
        {
            var target = _targets[ti];
            var tr = target.Transform;
            if (!Component.IsAlive(tr)) continue;
            var b = ti * Props;
            var s = _stamps;
            var v = _values;
            if (Any(s, b + (int)AnimatedProperty.PositionX, 3, frameStart))
            {
                var p = tr.LocalPosition;
                tr.LocalPosition = new Vector3(
                    Pick(s, v, b + (int)AnimatedProperty.PositionX, frameStart, p.X),
                    Pick(s, v, b + (int)AnimatedProperty.PositionY, frameStart, p.Y),
                    Pick(s, v, b + (int)AnimatedProperty.PositionZ, frameStart, p.Z));
            }

            if (Any(s, b + (int)AnimatedProperty.RotationX, 4, frameStart))
            {
                var q = tr.LocalRotation;
                tr.LocalRotation = new Quaternion(
                    Pick(s, v, b + (int)AnimatedProperty.RotationX, frameStart, q.X),
                    Pick(s, v, b + (int)AnimatedProperty.RotationY, frameStart, q.Y),
                    Pick(s, v, b + (int)AnimatedProperty.RotationZ, frameStart, q.Z),
                    Pick(s, v, b + (int)AnimatedProperty.RotationW, frameStart, q.W));
            }
            else if (Any(s, b + (int)AnimatedProperty.EulerX, 3, frameStart))
            {
                // Unbound axes keep the angles we last wrote while nobody else turned the object, so a
                // single-axis curve past 90 degrees is not folded into another representation.
                var e = target.LastEuler is { } last && tr.LocalRotation == target.LastRotation ? last : tr.LocalEulerAngles;
                var euler = new Vector3(
                    Pick(s, v, b + (int)AnimatedProperty.EulerX, frameStart, e.X),
                    Pick(s, v, b + (int)AnimatedProperty.EulerY, frameStart, e.Y),
                    Pick(s, v, b + (int)AnimatedProperty.EulerZ, frameStart, e.Z));
                tr.LocalEulerAngles = euler;
                target.LastEuler = euler;
                target.LastRotation = tr.LocalRotation;
            }

            if (Any(s, b + (int)AnimatedProperty.ScaleX, 3, frameStart))
            {
                var sc = tr.LocalScale;
                tr.LocalScale = new Vector3(
                    Pick(s, v, b + (int)AnimatedProperty.ScaleX, frameStart, sc.X),
                    Pick(s, v, b + (int)AnimatedProperty.ScaleY, frameStart, sc.Y),
                    Pick(s, v, b + (int)AnimatedProperty.ScaleZ, frameStart, sc.Z));
            }

            if (tr is RectTransform rt && Any(s, b + (int)AnimatedProperty.AnchoredX, 2, frameStart))
            {
                var ap = rt.AnchoredPosition;
                rt.AnchoredPosition = new Vector2(
                    Pick(s, v, b + (int)AnimatedProperty.AnchoredX, frameStart, ap.X),
                    Pick(s, v, b + (int)AnimatedProperty.AnchoredY, frameStart, ap.Y));
            }

            if (s[b + (int)AnimatedProperty.Alpha] >= frameStart && target.Graphic is { IsDestroyed: false } g)
                g.Color = g.Color.WithAlpha(v[b + (int)AnimatedProperty.Alpha]);

            if (s[b + (int)AnimatedProperty.Active] >= frameStart)
            {
                var on = v[b + (int)AnimatedProperty.Active] > 0.5f;
                if (tr.GameObject.ActiveSelf != on) tr.GameObject.SetActive(on);
                if (Stopped) return;
            }
        }
    }

    private static bool Any(int[] stamps, int start, int count, int frameStart)
    {
        for (var i = 0; i < count; i++)
            if (stamps[start + i] >= frameStart) return true;
        return false;
    }

    private static float Pick(int[] stamps, float[] values, int slot, int frameStart, float current) =>
        stamps[slot] >= frameStart ? values[slot] : current;

    // ---- binding ---------------------------------------------------------------------------------

    private ClipBinding Bind(AnimationClip clip)
    {
        if (_clips.TryGetValue(clip, out var b) && b.Revision == clip.Revision) return b;
        var curves = clip.Curves;
        var slots = new int[curves.Count];
        for (var i = 0; i < curves.Count; i++)
        {
            var target = TargetIndex(curves[i].Path);
            slots[i] = target < 0 ? -1 : target * Props + (int)curves[i].Property;
        }

        b = new ClipBinding(clip.Revision, slots);
        _clips[clip] = b;
        return b;
    }

    private int TargetIndex(string path)
    {
        if (_targetByPath.TryGetValue(path, out var index)) return index;
        var tr = path.Length == 0 ? Transform : Transform.Find(path);
        if (tr is null)
        {
            WarnOnce($"path:{GameObject.Name}:{path}", $"animator '{GameObject.Name}': no child at '{path}'; its curves are skipped");
            _targetByPath[path] = -1;
            return -1;
        }

        index = _targets.Count;
        var target = new Target(tr, tr.GameObject.GetComponent<Graphic>());
        _targets.Add(target);
        _targetByPath[path] = index;
        var size = _targets.Count * Props;
        Array.Resize(ref _values, size);
        Array.Resize(ref _defaults, size);
        Array.Resize(ref _stamps, size);
        CaptureDefaults(index, target);
        return index;
    }

    private void CaptureDefaults(int index, Target target)
    {
        var d = _defaults.AsSpan(index * Props, Props);
        var tr = target.Transform;
        var p = tr.LocalPosition;
        var e = tr.LocalEulerAngles;
        var q = tr.LocalRotation;
        var s = tr.LocalScale;
        d[(int)AnimatedProperty.PositionX] = p.X;
        d[(int)AnimatedProperty.PositionY] = p.Y;
        d[(int)AnimatedProperty.PositionZ] = p.Z;
        d[(int)AnimatedProperty.EulerX] = e.X;
        d[(int)AnimatedProperty.EulerY] = e.Y;
        d[(int)AnimatedProperty.EulerZ] = e.Z;
        d[(int)AnimatedProperty.RotationX] = q.X;
        d[(int)AnimatedProperty.RotationY] = q.Y;
        d[(int)AnimatedProperty.RotationZ] = q.Z;
        d[(int)AnimatedProperty.RotationW] = q.W;
        d[(int)AnimatedProperty.ScaleX] = s.X;
        d[(int)AnimatedProperty.ScaleY] = s.Y;
        d[(int)AnimatedProperty.ScaleZ] = s.Z;
        d[(int)AnimatedProperty.Active] = tr.GameObject.ActiveSelf ? 1f : 0f;
        if (tr is RectTransform rt)
        {
            d[(int)AnimatedProperty.AnchoredX] = rt.AnchoredPosition.X;
            d[(int)AnimatedProperty.AnchoredY] = rt.AnchoredPosition.Y;
        }

        d[(int)AnimatedProperty.Alpha] = target.Graphic?.Color.A ?? 1f;
    }

    private sealed class Layer
    {
        public Layer(int index) => Index = index;

        public int Index { get; }

        public AnimatorState? Current;
        public float Time;
        public bool IncludeStart;
        public bool EndWritten;
        public int Version;
        public AnimatorState? Previous;
        public float PreviousTime;
        public float FadeDuration;
        public float FadeElapsed;
    }

    private sealed class Target
    {
        public Target(Transform transform, Graphic? graphic)
        {
            Transform = transform;
            Graphic = graphic;
        }

        public Transform Transform { get; }

        public Graphic? Graphic { get; }

        public Vector3? LastEuler;
        public Quaternion LastRotation;
    }

    private sealed record ClipBinding(int Revision, int[] Slots);

    private sealed record Receiver(Type? Parameter, Action<Component, AnimationEvent> Invoke);
}
