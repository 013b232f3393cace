using System.Numerics;

namespace Pelmora.Engine.Animation;

/// <summary>
/// Curves and events over <see cref="Length"/> seconds. Authored in code through the fluent methods
/// (<c>AnimationClip.Create("Won", 1.2f).Loop().Position("Model", 0, a, 1.2f, b).Event(0.5f, "Smash")</c>) or read
/// from an "animation" catalogue entry. Clips are shared between animators; changing one after it played is
/// picked up on the next frame.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<CurveBinding> _curves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length)
    {
        Name = name;
        Length = length > 0f && float.IsFinite(length) ? length : 0f;
    }

    public string Name { get; }

    public float Length { get; }

    public WrapMode Wrap { get; set; }

    public bool IsLooping => Wrap == WrapMode.Loop;

    public IReadOnlyList<CurveBinding> Curves => _curves;

    /// <summary>In time order (authoring order among equal times).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Bumped on every change so animators know to re-resolve their bindings.</summary>
    internal int Revision { get; private set; }

    public static AnimationClip Create(string name, float length) => new(name, length);

    public AnimationClip Once() => SetWrap(WrapMode.Once);

    public AnimationClip Loop() => SetWrap(WrapMode.Loop);

    public AnimationClip ClampForever() => SetWrap(WrapMode.ClampForever);

    public AnimationClip SetWrap(WrapMode wrap)
    {
        Wrap = wrap;
        Revision++;
        return this;
    }

    public AnimationClip Curve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        _curves.Add(new CurveBinding(path ?? "", property, curve));
        Revision++;
        return this;
    }

    public AnimationClip Curve(string path, AnimatedProperty property, params Keyframe[] keys) => Curve(path, property, new AnimationCurve(keys));

    public AnimationClip Position(string path, float t0, Vector3 v0, float t1, Vector3 v1, Interpolation mode = Interpolation.Linear) =>
        Vector(path, AnimatedProperty.PositionX, t0, v0, t1, v1, mode);

    /// <summary>Local Euler angles in degrees, one curve per axis.</summary>
    public AnimationClip Rotation(string path, float t0, Vector3 euler0, float t1, Vector3 euler1, Interpolation mode = Interpolation.Linear) =>
        Vector(path, AnimatedProperty.EulerX, t0, euler0, t1, euler1, mode);

    public AnimationClip Scale(string path, float t0, Vector3 v0, float t1, Vector3 v1, Interpolation mode = Interpolation.Linear) =>
        Vector(path, AnimatedProperty.ScaleX, t0, v0, t1, v1, mode);

    public AnimationClip AnchoredPosition(string path, float t0, Vector2 v0, float t1, Vector2 v1, Interpolation mode = Interpolation.Linear) =>
        Curve(path, AnimatedProperty.AnchoredX, Pair(t0, v0.X, t1, v1.X, mode))
            .Curve(path, AnimatedProperty.AnchoredY, Pair(t0, v0.Y, t1, v1.Y, mode));

    public AnimationClip Alpha(string path, float t0, float a0, float t1, float a1, Interpolation mode = Interpolation.Linear) =>
        Curve(path, AnimatedProperty.Alpha, Pair(t0, a0, t1, a1, mode));

    /// <summary>Switches the object on or off at the given times.</summary>
    public AnimationClip Active(string path, params (float Time, bool On)[] steps) =>
        Curve(path, AnimatedProperty.Active, steps.Select(s => Keyframe.Step(s.Time, s.On ? 1f : 0f)).ToArray());

    public AnimationClip Event(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public AnimationClip Event(float time, string functionName, string argument) =>
        AddEvent(new AnimationEvent(time, functionName) { Argument = EventArgument.String, StringParameter = argument ?? "" });

    public AnimationClip Event(float time, string functionName, int argument) =>
        AddEvent(new AnimationEvent(time, functionName) { Argument = EventArgument.Int, IntParameter = argument });

    public AnimationClip Event(float time, string functionName, float argument) =>
        AddEvent(new AnimationEvent(time, functionName) { Argument = EventArgument.Float, FloatParameter = argument });

    public AnimationClip AddEvent(AnimationEvent e)
    {
        // Stable insert keeps authoring order among events at the same time.
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        Revision++;
        return this;
    }

    /// <summary>Where in the clip a state's accumulated time falls, after wrapping.</summary>
    internal float SampleTime(float time)
    {
        if (Length <= 0f) return 0f;
        if (Wrap == WrapMode.Loop)
        {
            var t = time % Length;
            return t < 0f ? t + Length : t;
        }

        return System.Math.Clamp(time, 0f, Length);
    }

    public override string ToString() => $"{Name} ({Length}s, {Wrap})";

    private AnimationClip Vector(string path, AnimatedProperty first, float t0, Vector3 v0, float t1, Vector3 v1, Interpolation mode) =>
        Curve(path, first, Pair(t0, v0.X, t1, v1.X, mode))
            .Curve(path, first + 1, Pair(t0, v0.Y, t1, v1.Y, mode))
            .Curve(path, first + 2, Pair(t0, v0.Z, t1, v1.Z, mode));

    private static AnimationCurve Pair(float t0, float v0, float t1, float v1, Interpolation mode) => mode switch
    {
        Interpolation.Constant => AnimationCurve.Constant(t0, v0, t1, v1),
        Interpolation.Smooth => AnimationCurve.Smooth(t0, v0, t1, v1),
        _ => AnimationCurve.Linear(t0, v0, t1, v1),
    };
}
