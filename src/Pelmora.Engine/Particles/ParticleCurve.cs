using System.Numerics;

namespace Pelmora.Engine.Particles;

/// <summary>A value over 0..1 given by keys (time, value), linear between them and flat outside.</summary>
public sealed class ParticleCurve
{
    private Vector2[] _keys;

    public ParticleCurve(params Vector2[] keys) =>
        _keys = keys is { Length: > 0 } ? keys.OrderBy(k => k.X).ToArray() : new[] { new Vector2(0f, 1f) };

    /// <summary>A straight line from <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static ParticleCurve Linear(float start, float end) => new(new Vector2(0f, start), new Vector2(1f, end));

    public IReadOnlyList<Vector2> Keys => _keys;

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].X) return k[0].Y;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].X) continue;
            var span = k[i].X - k[i - 1].X;
            return span <= 0f ? k[i].Y : k[i - 1].Y + (k[i].Y - k[i - 1].Y) * (t - k[i - 1].X) / span;
        }

        return k[^1].Y;
    }

    internal ParticleCurve Copy() => new(_keys);
}
