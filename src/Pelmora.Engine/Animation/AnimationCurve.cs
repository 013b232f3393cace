/*
 * Holds keyframes sorted by time and interpolates between them. The constructor sorts the keys and
 * fills in automatic tangents once, so Evaluate only has to find the segment and blend by the mode
 * of its left key.
 */
namespace Pelmora.Engine.Animation;

/// <summary>A float over time. Before the first key and after the last the end values hold.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        // Sorts into a new array, so the caller's stays untouched; keys with equal times keep
        // their given order.
        _keys = keys.OrderBy(k => k.Time).ToArray();
        for (var i = 0; i < _keys.Length; i++)
        {
            var k = _keys[i];
            if (!k.Auto) continue;
            // AutoSlope reads only times and values, so replacing keys during the loop does not
            // affect later slopes.
            var slope = AutoSlope(i);
            _keys[i] = k with { InTangent = slope, OutTangent = slope };
        }
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public float Duration => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float v0, float t1, float v1) => new(Keyframe.Step(t0, v0), Keyframe.Step(t1, v1));

    /// <summary>Eases in and out between the two values (flat tangents at both ends).</summary>
    public static AnimationCurve Smooth(float t0, float v0, float t1, float v1) => new(Keyframe.Smooth(t0, v0), Keyframe.Smooth(t1, v1));

    public float Evaluate(float time)
    {
        var keys = _keys;
        var n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // Last key at or before time.
        int lo = 0, hi = n - 1;
        // Halves the range while keeping lo at or before the time and hi after it.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }

        var a = keys[lo];
        var b = keys[lo + 1];
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        var u = (time - a.Time) / span;
        switch (a.Mode)
        {
            case Interpolation.Constant:
                return a.Value;
            case Interpolation.Smooth:
            {
                var u2 = u * u;
                var u3 = u2 * u;
                var h00 = 2f * u3 - 3f * u2 + 1f;
                var h10 = u3 - 2f * u2 + u;
                var h01 = -2f * u3 + 3f * u2;
                var h11 = u3 - u2;
                // Cubic Hermite blend; the tangents are per second, so span scales them to the
                // segment. From 0 to 10 over 2 seconds with flat tangents, time 0.5 gives u 0.25
                // and 1.5625.
                return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
            }
            default:
                return a.Value + (b.Value - a.Value) * u;
        }
    }

    // Flat at the ends and at turning points, so an auto-smoothed curve never overshoots its keys.
    private float AutoSlope(int i)
    {
        if (i == 0 || i == _keys.Length - 1) return 0f;
        var p = _keys[i - 1];
        var k = _keys[i];
        var q = _keys[i + 1];
        // A sign change or a flat side means a turning point. Values 0, 1, 4 at seconds 0, 1, 2
        // rise throughout and give slope 2.
        if ((k.Value - p.Value) * (q.Value - k.Value) <= 0f) return 0f;
        var dt = q.Time - p.Time;
        return dt <= 0f ? 0f : (q.Value - p.Value) / dt;
    }
}
