/*
 * Turns the state times held in the AnimatorLayer array into property values on scene objects.
 * Sample evaluates the layers in array order into one flat value array, and Write then copies to
 * the transforms and graphics what this frame produced. Binding is lazy: the first sample of a
 * clip resolves its paths to slots, and an object's rest pose is captured when its path is first
 * resolved, before Write touches it. Values, defaults and stamps share the same slot index, and a
 * stamp at or above the frame's first pass number marks a slot as written this frame.
 */
using System.Numerics;
using System.Reflection;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Animation;

/// <summary>
/// An animator's sampler: binds each clip's curves to the objects under the animator by path, evaluates the
/// playing states (blending cross-fades from the rest pose it captured) and writes the values once per frame.
/// </summary>
internal sealed class AnimatorSampler
{
    private const int Props = AnimatedProperties.Count;

    private readonly Animator _owner;
    /// <summary>
    /// A target's position here fixes its slots, so entries are only appended until Clear; a dead
    /// target keeps its place.
    /// </summary>
    private readonly List<Target> _targets = new();
    /// <summary>
    /// Holds -1 for a path that was not found.
    /// </summary>
    private readonly Dictionary<string, int> _targetByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, ClipBinding> _clips = new(ReferenceEqualityComparer.Instance);
    private float[] _values = Array.Empty<float>();
    private float[] _defaults = Array.Empty<float>();
    /// <summary>
    /// Number of the pass that last wrote each slot; 0 means not written yet, since passes count
    /// from 1.
    /// </summary>
    private int[] _stamps = Array.Empty<int>();
    private int _pass;

    public AnimatorSampler(Animator owner) => _owner = owner;

    /// <summary>Forgets every binding and captured value; the next sample binds again.</summary>
    public void Clear()
    {
        // These go together: slots cached in the bindings index the arrays, and pass numbers may
        // restart only because the old stamps are dropped too.
        _targets.Clear();
        _targetByPath.Clear();
        _clips.Clear();
        _values = Array.Empty<float>();
        _defaults = Array.Empty<float>();
        _stamps = Array.Empty<int>();
        _pass = 0;
    }

    // ---- sampling --------------------------------------------------------------------------------

    /// <summary>Evaluates every layer's state (cross-fades blended) and writes the values to the bound objects.</summary>
    public void Sample(AnimatorLayer[] layers)
    {
        // Each sampled state takes its own pass number. With _pass at 10 this is 11, so stamps up
        // to 10 are from earlier frames and need no clearing.
        var frameStart = _pass + 1;
        foreach (var layer in layers)
        {
            if (layer.Current is not { } state) continue;
            var clip = state.Clip;
            var fading = layer.Previous is not null && layer.FadeDuration > 0f;
            // A fade is exempt, because its weight keeps changing the result even when the
            // incoming clip has already ended.
            if (!fading && clip is not null && clip.Wrap == WrapMode.Once && layer.Time >= clip.Length)
            {
                // A finished one-shot writes its last pose once and then lets go of the objects.
                if (layer.EndWritten) continue;
                layer.EndWritten = true;
            }

            if (fading)
            {
                // The division relies on fading having required a duration above zero.
                var w = System.Math.Clamp(layer.FadeElapsed / layer.FadeDuration, 0f, 1f);
                var outgoing = ++_pass;
                // The outgoing state goes first at full weight, so that the incoming one finds its
                // values in the slots and blends from them.
                SampleState(layer.Previous!, layer.PreviousTime, outgoing, 1f, frameStart);
                var incoming = ++_pass;
                SampleState(state, layer.Time, incoming, w, frameStart);
                // What only the outgoing state drove fades back to the rest pose.
                if (layer.Previous!.Clip is { } pc && Bind(pc) is { } pb)
                {
                    foreach (var slot in pb.Slots)
                    {
                        // A slot still stamped with the outgoing pass was not touched by the
                        // incoming state. With rest 0, outgoing value 10 and w 0.25 it becomes
                        // 7.5.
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

        // Writing waits until all layers are evaluated, so where two layers drive one slot, the
        // later one's result reaches the object.
        Write(frameStart);
    }

    /// <summary>
    /// Evaluates one state's curves into the slots and stamps them with the pass. A state without a
    /// clip stamps nothing, so during a fade into it the outgoing values all move towards rest.
    /// </summary>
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
                // Blends from what this frame already holds, be it the outgoing state or an
                // earlier layer, else from rest. With rest 2, curve value 6 and weight 0.25 the
                // slot gets 3.
                var from = _stamps[slot] >= frameStart ? _values[slot] : _defaults[slot];
                v = Blend(slot, from, v, weight);
            }

            _values[slot] = v;
            _stamps[slot] = pass;
        }
    }

    private static float Blend(int slot, float a, float b, float w)
    {
        // Undoes the slot layout: the remainder is the property, the quotient the target.
        var p = (AnimatedProperty)(slot % Props);
        // On/off has no middle value, so it switches over halfway through the fade.
        if (p == AnimatedProperty.Active) return w >= 0.5f ? b : a;
        // Goes the short way round: from 350 to 10 degrees at half weight gives 360, not 180.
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

            // Quaternion curves take precedence; Euler slots of the same target are ignored in a
            // frame that wrote any quaternion component.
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
                // Read back after the assignment, so next frame's comparison is with the rotation
                // the transform itself reports.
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

            // Applied last for the target, because switching the object can leave the owner
            // stopped, and the remaining targets must then stay untouched.
            if (s[b + (int)AnimatedProperty.Active] >= frameStart)
            {
                var on = v[b + (int)AnimatedProperty.Active] > 0.5f;
                if (tr.GameObject.ActiveSelf != on) tr.GameObject.SetActive(on);
                if (_owner.Stopped) return;
            }
        }
    }

    /// <summary>
    /// Tests a run of neighbouring slots, so the properties of a group must have consecutive enum
    /// values starting at the one passed in.
    /// </summary>
    private static bool Any(int[] stamps, int start, int count, int frameStart)
    {
        for (var i = 0; i < count; i++)
            if (stamps[start + i] >= frameStart) return true;
        return false;
    }

    /// <summary>
    /// A component no curve wrote this frame keeps the object's live value rather than the rest
    /// pose.
    /// </summary>
    private static float Pick(int[] stamps, float[] values, int slot, int frameStart, float current) =>
        stamps[slot] >= frameStart ? values[slot] : current;

    // ---- binding ---------------------------------------------------------------------------------

    private ClipBinding Bind(AnimationClip clip)
    {
        // A changed revision rebuilds the slots, while targets and their captured rest poses are
        // kept.
        if (_clips.TryGetValue(clip, out var b) && b.Revision == clip.Revision) return b;
        var curves = clip.Curves;
        var slots = new int[curves.Count];
        for (var i = 0; i < curves.Count; i++)
        {
            var target = TargetIndex(curves[i].Path);
            // Slots run parallel to the clip's curves; -1 makes SampleState skip the curve.
            slots[i] = target < 0 ? -1 : target * Props + (int)curves[i].Property;
        }

        b = new ClipBinding(clip.Revision, slots);
        _clips[clip] = b;
        return b;
    }

    private int TargetIndex(string path)
    {
        if (_targetByPath.TryGetValue(path, out var index)) return index;
        var tr = path.Length == 0 ? _owner.Transform : _owner.Transform.Find(path);
        if (tr is null)
        {
            Animator.WarnOnce($"path:{_owner.GameObject.Name}:{path}", $"animator '{_owner.GameObject.Name}': no child at '{path}'; its curves are skipped");
            // The miss is remembered, so the path is not searched again until Clear.
            _targetByPath[path] = -1;
            return -1;
        }

        index = _targets.Count;
        var target = new Target(tr, tr.GameObject.GetComponent<Graphic>());
        _targets.Add(target);
        _targetByPath[path] = index;
        // Resizing keeps existing slots in place and zeroes the new ones, so the new stamps read
        // as not written. It has to precede the capture, which fills the new range of defaults.
        var size = _targets.Count * Props;
        Array.Resize(ref _values, size);
        Array.Resize(ref _defaults, size);
        Array.Resize(ref _stamps, size);
        CaptureDefaults(index, target);
        return index;
    }

    /// <summary>
    /// Records the pose that fades start from or return to when no other state supplies a value. It
    /// runs once per target, so later changes by other code do not move the rest pose.
    /// </summary>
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

        // Without a graphic the rest alpha is opaque; Write skips alpha for such a target anyway.
        d[(int)AnimatedProperty.Alpha] = target.Graphic?.Color.A ?? 1f;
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

        /// <summary>
        /// Null until Write first applies Euler angles; valid only while the transform still has
        /// LastRotation.
        /// </summary>
        public Vector3? LastEuler;
        public Quaternion LastRotation;
    }

    private sealed record ClipBinding(int Revision, int[] Slots);
}
