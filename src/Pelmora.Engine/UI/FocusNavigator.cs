using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus: arrows move it between the buttons and toggles of the topmost screen that
/// has any, Enter presses the focused one. Focus appears only once a key moves it, and a mouse that moves
/// or taps takes it away again, so pointer players never see a ring they did not ask for.
/// </summary>
public sealed class FocusNavigator
{
    private readonly List<Selectable> _candidates = new();
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    /// <summary>The focused widget, or null when nothing has focus (or it went away).</summary>
    public Selectable? Focused
    {
        get
        {
            if (_focused is null) return null;
            if (!Component.IsAlive(_focused) || !IsEligible(_focused, out _)) _focused = null;
            return _focused;
        }
    }

    private Selectable? _focused;

    /// <summary>Gives focus to a widget (null clears it).</summary>
    public void SetFocus(Selectable? target) => _focused = target;

    /// <summary>Clears focus when the mouse moves or presses: the player switched to the pointer.</summary>
    public void TrackPointer(Vector2 mouse, bool pressed)
    {
        var moved = !float.IsNaN(_lastMouse.X) && Vector2.DistanceSquared(mouse, _lastMouse) > 4f;
        _lastMouse = mouse;
        if (moved || pressed) _focused = null;
    }

    /// <summary>Moves focus one step in a direction (x right, y down, in screen pixels); true when it moved or appeared.</summary>
    public bool Move(Vector2 direction)
    {
        var canvas = CollectCandidates();
        if (canvas is null) return false;
        var current = Focused;
        if (current is null || !_candidates.Contains(current))
        {
            _focused = FirstInReadingOrder(backwards: direction.X < 0 || direction.Y < 0);
            return _focused is not null;
        }

        var from = ScreenRect(current).Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, current)) continue;
            var d = ScreenRect(c).Center - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Straight ahead beats diagonal: a row of buttons is walked in order, not by nearest corner.
            var score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        if (best is null) return false;
        _focused = best;
        return true;
    }

    /// <summary>Presses the focused widget as a tap would; false when nothing has focus.</summary>
    public bool PressFocused()
    {
        var f = Focused;
        switch (f)
        {
            case Button b:
                b.Press();
                return true;
            case Toggle t:
                t.OnPointerClick(new PointerEventData());
                return true;
            default:
                return false;
        }
    }

    /// <summary>The focused widget's rectangle on screen, in game-view pixels.</summary>
    public static Rect ScreenRect(Selectable s)
    {
        if (s.Transform is not RectTransform rt) return new Rect(0, 0, 0, 0);
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = RectTransformUtility.WorldToScreenPoint(rt, c);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private Selectable? FirstInReadingOrder(bool backwards)
    {
        Selectable? pick = null;
        foreach (var c in _candidates)
        {
            if (c.GetComponent<DefaultButton>() is not null) return c;
            if (pick is null || Before(c, pick) != backwards) pick = c;
        }

        return pick;
    }

    private static bool Before(Selectable a, Selectable b)
    {
        var ra = ScreenRect(a);
        var rb = ScreenRect(b);
        if (MathF.Abs(ra.Center.Y - rb.Center.Y) > 8f) return ra.Center.Y < rb.Center.Y;
        return ra.Center.X < rb.Center.X;
    }

    /// <summary>Fills the candidates from the topmost screen that has a usable widget; returns that screen.</summary>
    private Canvas? CollectCandidates()
    {
        _candidates.Clear();
        var layers = RenderQueue.InDrawOrder();
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            if (layers[i] is not Canvas canvas || canvas.Pass != RenderPass.Ui) continue;
            foreach (var s in canvas.GetComponentsInChildren<Selectable>())
                if (IsEligible(s, out var owner) && ReferenceEquals(owner, canvas)) _candidates.Add(s);
            if (_candidates.Count > 0) return canvas;
        }

        return null;
    }

    private static bool IsEligible(Selectable s, out Canvas? layer)
    {
        layer = null;
        if (s.IsDestroyed || !s.IsActiveAndEnabled || !s.IsInteractable()) return false;
        if (s is not Button && s is not Toggle) return false;
        if (s.TargetGraphic is { } g && (!g.IsActiveAndEnabled || g.Color.A <= 0.01f)) return false;
        for (var t = s.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is null) continue;
            if (!c.Enabled) return false;
            if (c.OverrideSorting || c.IsRootCanvas)
            {
                layer = c;
                break;
            }
        }

        if (layer is null) return false;
        var r = ScreenRect(s);
        return r.Width > 1f && r.Height > 1f && r.XMax > 0 && r.YMax > 0 && r.X < Screen.Width && r.Y < Screen.Height;
    }
}
