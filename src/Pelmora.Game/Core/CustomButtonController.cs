using Pelmora.Engine;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Core;

/// <summary>
/// Makes a button's labels and pictures follow the button's own press tint, so the whole button darkens
/// and fades as one. A toggle's check mark keeps its own colour. Add it after the button's children exist.
/// </summary>
public sealed class CustomButtonController : Behaviour
{
    private Selectable? _selectable;
    private List<CanvasRenderer> _ignore = new();
    private List<CanvasRenderer> _canvasRenderers = new();
    private Color _currentColor = Color.White;
    private CanvasRenderer? _canvasRenderer;
    private bool _notZero;

    protected override void Awake()
    {
        _canvasRenderer = GetComponent<CanvasRenderer>();
        _selectable = GetComponent<Selectable>();
        if (_selectable is Toggle { Graphic: { } mark }) _ignore.Add(mark.CanvasRenderer);
        if (_selectable is not null && _selectable.TransitionType == Selectable.Transition.ColorTint)
        {
            var ownText = GetComponent<Text>();
            foreach (var t in GetComponentsInChildren<Text>(includeInactive: true))
                if (!ReferenceEquals(t, ownText)) Collect(t);
            var ownImage = GetComponent<Image>();
            foreach (var img in GetComponentsInChildren<Image>(includeInactive: true))
                if (!ReferenceEquals(img, ownImage)) Collect(img);
        }

        _notZero = _canvasRenderers.Count > 0;
    }

    private void Collect(Graphic g)
    {
        var r = g.CanvasRenderer;
        if (!_ignore.Contains(r) && !_canvasRenderers.Contains(r)) _canvasRenderers.Add(r);
    }

    // After the button's own state update, so children show this frame's tint.
    protected override void LateUpdate()
    {
        if (!_notZero || !IsAlive(_canvasRenderer)) return;
        _currentColor = _canvasRenderer!.GetColor();
        foreach (var r in _canvasRenderers)
            if (IsAlive(r)) r.SetColor(_currentColor);
    }
}
