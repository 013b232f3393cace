/*
 * Builds tweens by pairing a caller's getter and setter with the interpolation and distance
 * functions for the value's type, and kills or queries the running ones in bulk. Rendering passes
 * the eased fraction to the interpolation function, while the distance function matters only when
 * a speed-based tween starts and divides distance by speed to get its duration. Constructing a
 * tween already queues it with TweenManager, so callers need no start call. The bulk operations
 * run through the manager, which skips killed and nested tweens.
 */
using System.Numerics;

namespace Pelmora.Engine.Tweens;

/// <summary>Entry point for creating and controlling tweens.</summary>
public static class Tweens
{
    /// <summary>
    /// The fraction is not clamped: an eased 1.1 between 0 and 10 gives 11.
    /// </summary>
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<float, float, float> DistFloat = static (a, b) => MathF.Abs(b - a);
    /// <summary>
    /// Halves round away from zero, so 0 to 5 at 0.5 gives 3, where the default rounding to even
    /// would give 2.
    /// </summary>
    private static readonly Func<int, int, float, int> LerpInt = static (a, b, t) => (int)MathF.Round(a + (b - a) * t, MidpointRounding.AwayFromZero);
    /// <summary>
    /// Casting before subtracting keeps far-apart integers from wrapping around.
    /// </summary>
    private static readonly Func<int, int, float> DistInt = static (a, b) => MathF.Abs((float)b - a);
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpV2 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float> DistV2 = static (a, b) => Vector2.Distance(a, b);
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpV3 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float> DistV3 = static (a, b) => Vector3.Distance(a, b);
    private static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) => Color.LerpUnclamped(a, b, t);
    /// <summary>
    /// Alpha counts like the other channels: opaque black to opaque white is about 1.73, which at
    /// speed 1 lasts 1.73 seconds.
    /// </summary>
    private static readonly Func<Color, Color, float> DistColor = static (a, b) =>
        MathF.Sqrt((b.R - a.R) * (b.R - a.R) + (b.G - a.G) * (b.G - a.G) + (b.B - a.B) * (b.B - a.B) + (b.A - a.A) * (b.A - a.A));
    private static readonly Func<Quaternion, Quaternion, float, Quaternion> LerpQuat = static (a, b, t) => Quaternion.Slerp(a, b, t);
    /// <summary>
    /// Abs treats q and -q as the same rotation, and Min stops rounding error above 1 from making
    /// Acos return NaN. A dot of 0.7071 gives 2 × 45 = 90 degrees.
    /// </summary>
    private static readonly Func<Quaternion, Quaternion, float> DistQuat = static (a, b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * Mathf.Rad2Deg;

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, setter, endValue, duration, LerpFloat, DistFloat);

    public static ValueTween<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        new(getter, setter, endValue, duration, LerpInt, DistInt);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(getter, setter, endValue, duration, LerpV2, DistV2);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(getter, setter, endValue, duration, LerpV3, DistV3);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(getter, setter, endValue, duration, LerpColor, DistColor);

    /// <summary>Spherical interpolation; the distance for speed-based use is the angle in degrees.</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        new(getter, setter, endValue, duration, LerpQuat, DistQuat);

    /// <summary>A tween of a value that lives nowhere but in <paramref name="onUpdate"/>'s argument.</summary>
    public static ValueTween<float> Float(float from, float to, float duration, Action<float> onUpdate)
    {
        // From below makes startup skip this getter; onUpdate serves as the setter, so it runs on
        // every render.
        var tween = To(() => from, onUpdate, to, duration);
        tween.From(from);
        return tween;
    }

    public static Sequence Sequence() => new();

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, by default on unscaled time.</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaled = true)
    {
        var seq = new Sequence();
        // No target is set, so Kill by target misses this sequence unless the caller adds one.
        seq.AppendInterval(delay).AppendCallback(callback);
        seq.SetUpdate(unscaled);
        return seq;
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target is null) return 0;
        // Equals also matches distinct but equal objects, such as two boxed copies of one id.
        return TweenManager.KillWhere(t => ReferenceEquals(t.Target, target) || Equals(t.Target, target), complete);
    }

    /// <summary>
    /// Tweens created by kill callbacks are killed and counted too.
    /// </summary>
    public static int KillAll(bool complete = false) => TweenManager.KillWhere(static _ => true, complete);

    /// <summary>
    /// A tween waiting out its delay counts; a paused or completed one does not.
    /// </summary>
    public static bool IsTweening(object target) =>
        target is not null && TweenManager.Any(t => ReferenceEquals(t.Target, target) && t.IsPlaying);

    /// <summary>Top-level tweens alive, including those created this frame.</summary>
    public static int ActiveCount => TweenManager.Instance.Count;
}
