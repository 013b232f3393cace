/*
 * Builds tweens that animate a transform's position, rotation or scale. Most methods hand
 * Tweens.To a getter and a setter lambda over one property, so the transform is read and written
 * when those lambdas run, not when the method is called. They then set the transform as the
 * tween's target, the same kind of key DOKill passes to Tweens.Kill. The Euler rotations also
 * install ShortestEnd to adjust their end value, and the punch computes its own wave inside its
 * setter.
 */
using System.Numerics;

namespace Pelmora.Engine.Tweens;

/// <summary>Move, rotate and scale tweens on a transform. Each is targeted at the transform it moves.</summary>
public static class TransformTweenExtensions
{
    public static ValueTween<Vector3> DOMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// The setter rereads the position on each write and replaces X alone, so tweens on Y and Z can
    /// run beside it; a DOMove running at the same time writes all three axes and would overwrite
    /// X.
    /// </summary>
    public static ValueTween<float> DOMoveX(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, endValue, duration).SetTarget(t);

    public static ValueTween<float> DOMoveY(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, endValue, duration).SetTarget(t);

    public static ValueTween<float> DOMoveZ(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, endValue, duration).SetTarget(t);

    public static ValueTween<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration).SetTarget(t);

    public static ValueTween<float> DOLocalMoveX(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, endValue, duration).SetTarget(t);

    public static ValueTween<float> DOLocalMoveY(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, endValue, duration).SetTarget(t);

    public static ValueTween<float> DOLocalMoveZ(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, endValue, duration).SetTarget(t);

    /// <summary>Turns to the given Euler angles (degrees), each axis the short way round.</summary>
    public static ValueTween<Vector3> DORotate(this Transform t, Vector3 endValue, float duration)
    {
        var tween = Tweens.To(() => t.EulerAngles, v => t.EulerAngles = v, endValue, duration).SetTarget(t);
        // Euler angles wrap at 360, so a plain blend from 350 to 10 would turn back through 340
        // degrees; ShortestEnd makes the end 370 instead, a turn of 20.
        tween.EndFromStart = ShortestEnd;
        return tween;
    }

    public static ValueTween<Vector3> DOLocalRotate(this Transform t, Vector3 endValue, float duration)
    {
        var tween = Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endValue, duration).SetTarget(t);
        tween.EndFromStart = ShortestEnd;
        return tween;
    }

    /// <summary>
    /// Blends the quaternion itself rather than three angles, so ShortestEnd is not installed here.
    /// </summary>
    public static ValueTween<Quaternion> DORotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tweens.To(() => t.Rotation, v => t.Rotation = v, endValue, duration).SetTarget(t);

    public static ValueTween<Quaternion> DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, endValue, duration).SetTarget(t);

    public static ValueTween<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration).SetTarget(t);

    public static ValueTween<Vector3> DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue), duration);

    public static ValueTween<float> DOScaleX(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, endValue, duration).SetTarget(t);

    public static ValueTween<float> DOScaleY(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, endValue, duration).SetTarget(t);

    public static ValueTween<float> DOScaleZ(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalScale.Z, v => t.LocalScale = t.LocalScale with { Z = v }, endValue, duration).SetTarget(t);

    /// <summary>
    /// Kicks the scale by <paramref name="punch"/> and lets it spring back: <paramref name="vibrato"/> swings whose
    /// size fades to nothing, swings the other way scaled by <paramref name="elasticity"/> (0..1). Ends at the rest scale.
    /// </summary>
    public static ValueTween<float> DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // Captured by both the setter and the startup hook below, so the value the hook assigns
        // becomes the base of every later write.
        var rest = Vector3.One;
        // Zero or a negative vibrato counts as one: a single push out and back, with no opposite
        // swing.
        var swings = System.Math.Max(1, vibrato);
        elasticity = Mathf.Clamp01(elasticity);
        var tween = Tweens.To(() => 0f, p =>
        {
            // Each swing is half a sine wave: with 10 swings, p = 0.05 is the first peak (1) and p
            // = 0.15 the first opposite peak (-1).
            var wave = MathF.Sin(p * swings * MathF.PI);
            if (wave < 0f) wave *= elasticity;
            // The fade leaves 0.95 of the punch at p = 0.05 and, with elasticity 0.5, -0.425 at p
            // = 0.15; at p = 1 the factor is zero, which brings the scale back to rest.
            t.LocalScale = rest + punch * (wave * (1f - p));
        }, 1f, duration).From(0f).SetEase(Ease.Linear).SetTarget(t);
        // Takes the rest scale at startup rather than at creation, so scale changes made in
        // between are kept.
        tween.StartupHook = _ => rest = t.LocalScale;
        return tween;
    }

    /// <summary>Kills the tweens targeted at this component (the transform tweens above, UI tweens on it).</summary>
    public static int DOKill(this Component target, bool complete = false) => Tweens.Kill(target, complete);

    /// <summary>
    /// Adds the signed short difference to the start on each axis, so the result may leave 0..360:
    /// start 10 and end 350 give -10.
    /// </summary>
    private static Vector3 ShortestEnd(Vector3 start, Vector3 end) => new(
        start.X + Mathf.DeltaAngle(start.X, end.X),
        start.Y + Mathf.DeltaAngle(start.Y, end.Y),
        start.Z + Mathf.DeltaAngle(start.Z, end.Z));
}
