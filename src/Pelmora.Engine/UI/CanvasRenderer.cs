namespace Pelmora.Engine.UI;

/// <summary>
/// The draw component of a UI element: it carries the tint laid over the graphic's own colour
/// (button states fade it), kept apart from <see cref="Graphic.Color"/> so a tint never loses the
/// colour a designer chose.
/// </summary>
public sealed class CanvasRenderer : Component
{
    private Color _from = Color.White;
    private Color _to = Color.White;
    private float _fadeStart;
    private float _fadeDuration;
    private bool _fadeUnscaled = true;

    /// <summary>The tint in effect now (mid-fade values included).</summary>
    public Color GetColor()
    {
        if (_fadeDuration <= 0f) return _to;
        var now = _fadeUnscaled ? Time.UnscaledTime : Time.GameTime;
        var t = (now - _fadeStart) / _fadeDuration;
        if (t >= 1f)
        {
            _fadeDuration = 0f;
            return _to;
        }

        return Color.Lerp(_from, _to, t);
    }

    public void SetColor(Color color)
    {
        _from = _to = color;
        _fadeDuration = 0f;
    }

    public float GetAlpha() => GetColor().A;

    public void SetAlpha(float alpha) => SetColor(GetColor() with { A = alpha });

    /// <summary>Fades the tint to <paramref name="target"/>; a zero duration sets it at once.</summary>
    public void FadeTo(Color target, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0f)
        {
            SetColor(target);
            return;
        }

        _from = GetColor();
        _to = target;
        _fadeUnscaled = ignoreTimeScale;
        _fadeStart = ignoreTimeScale ? Time.UnscaledTime : Time.GameTime;
        _fadeDuration = duration;
    }

    /// <summary>True while a fade is still running.</summary>
    public bool IsFading
    {
        get
        {
            GetColor();
            return _fadeDuration > 0f;
        }
    }
}
