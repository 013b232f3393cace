namespace Pelmora.Engine.Tweens;

/// <summary>
/// Tweens one value through a getter and a setter. The start value is read when the tween first plays
/// (after its delay), so a tween queued behind another in a sequence starts from where that one ended.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, float> _distance;
    private T _start = default!;
    private T _end;
    private bool _hasFrom;
    private T _from = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T, float> distance)
        : base(Ease.OutQuad, duration)
    {
        _getter = getter;
        _setter = setter;
        _end = endValue;
        _lerp = lerp;
        _distance = distance;
    }

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Lets a tween adjust its end once the start is known (rotations take the short way round).</summary>
    internal Func<T, T, T>? EndFromStart { get; set; }

    /// <summary>Runs when the start value has been captured (punch tweens remember their rest pose here).</summary>
    internal Action<T>? StartupHook { get; set; }

    /// <summary>Starts from <paramref name="value"/> instead of the value the getter gives when the tween begins.</summary>
    public ValueTween<T> From(T value)
    {
        _hasFrom = true;
        _from = value;
        return this;
    }

    private protected override void Startup()
    {
        _start = _hasFrom ? _from : _getter();
        if (EndFromStart is not null) _end = EndFromStart(_start, _end);
        StartupHook?.Invoke(_start);
        if (_speedBased && _parent is null)
        {
            var speed = _duration;
            if (speed <= 0f || float.IsNaN(speed))
            {
                Log.Warning($"speed-based tween with speed {speed}: finishing at once");
                _duration = 0f;
            }
            else
            {
                _duration = _distance(_start, _end) / speed;
            }
        }
    }

    private protected override void Render(float local, int loopIndex, bool backwards, bool atLoopEnd)
    {
        var d = _duration;
        float t;
        if (d <= 0f || atLoopEnd) t = 1f;
        else t = local / d;
        if (backwards) t = 1f - t;
        _setter(_lerp(_start, _end, EaseFunctions.Evaluate(_ease, t)));
    }

    private protected override void Rewind() => _setter(_lerp(_start, _end, EaseFunctions.Evaluate(_ease, 0f)));
}
