using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.UI;

/// <summary>
/// Turns the pointer into taps on UI: each frame it finds the topmost tappable graphic under the
/// pointer (highest canvas first, then the last drawn element) and sends enter, exit, down, up and click
/// to the nearest handler on that object or its parents. Escape goes to the back button of the topmost
/// screen that has one; arrows move a visible focus between the buttons of the topmost screen, and
/// Enter and Space press the focused button (or the screen's default one). Switched off, taps do nothing.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly List<EventSystem> Systems = new();
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _newHover = new();
    private readonly PointerEventData _data = new();
    private IPointerDownHandler? _downHandler;
    private IPointerUpHandler? _upHandler;
    private IPointerClickHandler? _clickHandler;
    private GameObject? _pressObject;

    private static EventSystem? _lastCurrent;
    private readonly FocusNavigator _focus = new();
    private FocusRing? _ring;

    /// <summary>
    /// Raised when Escape (or a gamepad's back button) reaches no screen that handles it, for the App to ask
    /// whether to quit.
    /// </summary>
    public static event Action? BackUnhandled;

    /// <summary>Keyboard and gamepad focus of this system.</summary>
    public FocusNavigator Focus => _focus;

    /// <summary>
    /// The system that handles input (the latest enabled one). While every system is switched off it is
    /// the one switched off last, so start-up code can turn input off and on again through it.
    /// </summary>
    public static EventSystem? Current =>
        Systems.Count > 0 ? Systems[^1] : Component.IsAlive(_lastCurrent) ? _lastCurrent : null;

    /// <summary>The object under the pointer as of the last processed frame.</summary>
    public GameObject? CurrentHit { get; private set; }

    protected override void OnEnable()
    {
        Systems.Remove(this);
        Systems.Add(this);
        _lastCurrent = this;
        _ring ??= new FocusRing(() => ReferenceEquals(Current, this) && IsActiveAndEnabled ? _focus.Focused : null);
        RenderQueue.Register(_ring);
    }

    protected override void OnDisable()
    {
        Systems.Remove(this);
        if (Systems.Count > 0) _lastCurrent = Systems[^1];
        CancelPointer();
        if (_ring is not null) RenderQueue.Unregister(_ring);
    }

    protected override void Update()
    {
        if (Systems.Count == 0 || !ReferenceEquals(Systems[^1], this)) return;
        // A shell overlay (advert, dialog) covers the game: its taps are not the game's.
        if (Pelmora.Engine.Bridge.HostView.OverlayBlocksInput) return;
        ProcessPointer();
        ProcessKeys();
    }

    /// <summary>The topmost raycast-target graphic under a pixel position, across every visible canvas.</summary>
    public static Graphic? RaycastAll(Vector2 pixel)
    {
        var layers = RenderQueue.InDrawOrder();
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            if (layers[i] is not Canvas c || c.Pass != RenderPass.Ui) continue;
            var hit = c.Raycast(pixel);
            if (hit is not null) return hit;
        }

        return null;
    }

    private void ProcessPointer()
    {
        var pos = Input.MousePosition;
        var hitGraphic = RaycastAll(pos);
        var hit = hitGraphic?.GameObject;
        CurrentHit = hit;
        _data.Position = pos;
        _data.PointerCurrentRaycast = hit;
        UpdateHover(hit);

        if (Input.GetMouseButtonDown(0))
        {
            _data.PressPosition = pos;
            _pressObject = hit;
            _downHandler = FindHandler<IPointerDownHandler>(hit);
            _upHandler = FindHandler<IPointerUpHandler>(hit);
            _clickHandler = FindHandler<IPointerClickHandler>(hit);
            _data.PointerPress = (_downHandler as Component)?.GameObject ?? (_clickHandler as Component)?.GameObject;
            Send(_downHandler, h => h.OnPointerDown(_data));
        }

        if (Input.GetMouseButtonUp(0) && _pressObject is not null)
        {
            var up = _upHandler;
            var click = _clickHandler;
            _upHandler = null;
            _downHandler = null;
            _clickHandler = null;
            _pressObject = null;
            Send(up, h => h.OnPointerUp(_data));
            // A tap counts only when released over the same thing it pressed, so sliding off cancels it.
            if (click is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), click)) Send(click, h => h.OnPointerClick(_data));
            _data.PointerPress = null;
        }
    }

    private void UpdateHover(GameObject? hit)
    {
        _newHover.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) _newHover.Add(t.GameObject);
        for (var i = _hovered.Count - 1; i >= 0; i--)
        {
            var go = _hovered[i];
            if (_newHover.Contains(go)) continue;
            _hovered.RemoveAt(i);
            if (GameObject.IsAlive(go)) SendAll<IPointerExitHandler>(go, h => h.OnPointerExit(_data));
        }

        for (var i = _newHover.Count - 1; i >= 0; i--)
        {
            var go = _newHover[i];
            if (_hovered.Contains(go)) continue;
            _hovered.Add(go);
            SendAll<IPointerEnterHandler>(go, h => h.OnPointerEnter(_data));
        }
    }

    private void CancelPointer()
    {
        var up = _upHandler;
        _upHandler = null;
        _downHandler = null;
        _clickHandler = null;
        _pressObject = null;
        Send(up, h => h.OnPointerUp(_data));
        foreach (var go in _hovered.ToArray())
            if (GameObject.IsAlive(go)) SendAll<IPointerExitHandler>(go, h => h.OnPointerExit(_data));
        _hovered.Clear();
        CurrentHit = null;
    }

    private void ProcessKeys()
    {
        _focus.TrackPointer(Input.MousePosition, Input.GetMouseButtonDown(0));
        if (Input.GetKeyDown(KeyCode.Escape) && !RouteBack()) RaiseBackUnhandled();
        if (Input.GetKeyDown(KeyCode.Up)) _focus.Move(new Vector2(0, -1));
        if (Input.GetKeyDown(KeyCode.Down)) _focus.Move(new Vector2(0, 1));
        if (Input.GetKeyDown(KeyCode.Left)) _focus.Move(new Vector2(-1, 0));
        if (Input.GetKeyDown(KeyCode.Right)) _focus.Move(new Vector2(1, 0));
        if (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space))
        {
            if (!_focus.PressFocused()) RouteDefault();
        }
    }

    private static void RaiseBackUnhandled()
    {
        try { BackUnhandled?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Sends the back key to the topmost visible canvas that can handle it; true when one did.</summary>
    public static bool RouteBack()
    {
        foreach (var canvas in CanvasesFromTop())
        {
            foreach (var handler in canvas.GetComponentsInChildren<IBackHandler>())
            {
                if (handler is Behaviour b && !b.IsActiveAndEnabled) continue;
                if (!IsDrawnBy(canvas, (Component)handler)) continue;
                try
                {
                    if (handler.OnBack()) return true;
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    return true;
                }
            }

            foreach (var marker in canvas.GetComponentsInChildren<BackButton>())
            {
                var button = marker.GetComponent<Button>();
                if (button is null || !button.IsActiveAndEnabled || !button.IsInteractable() || !IsDrawnBy(canvas, button)) continue;
                button.Press();
                return true;
            }
        }

        return false;
    }

    private static void RouteDefault()
    {
        foreach (var canvas in CanvasesFromTop())
        {
            foreach (var marker in canvas.GetComponentsInChildren<DefaultButton>())
            {
                var button = marker.GetComponent<Button>();
                if (button is null || !button.IsActiveAndEnabled || !button.IsInteractable() || !IsDrawnBy(canvas, button)) continue;
                button.Press();
                return;
            }
        }
    }

    private static IEnumerable<Canvas> CanvasesFromTop()
    {
        var layers = RenderQueue.InDrawOrder();
        for (var i = layers.Count - 1; i >= 0; i--)
            if (layers[i] is Canvas c) yield return c;
    }

    /// <summary>True when the element is drawn as part of this canvas layer (not inside a hidden or separately sorted canvas).</summary>
    private static bool IsDrawnBy(Canvas layer, Component element)
    {
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is null) continue;
            if (ReferenceEquals(c, layer)) return true;
            if (!c.Enabled || c.OverrideSorting) return false;
        }

        return false;
    }

    private static T? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is T h && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) return h;
            }
        }

        return null;
    }

    private static void SendAll<T>(GameObject go, Action<T> call) where T : class
    {
        foreach (var c in go.Components.ToArray())
            if (c is T h && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) Send(h, call);
    }

    private static void Send<T>(T? handler, Action<T> call) where T : class
    {
        if (handler is null) return;
        try { call(handler); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal static bool HasBackListeners => BackUnhandled is not null;

    internal static void Reset()
    {
        Systems.Clear();
        _lastCurrent = null;
        BackUnhandled = null;
        BackUnhandled = null;
    }
}
