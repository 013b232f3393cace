/*
 * Pointer handlers and the Interactable setter only change flags; CurrentSelectionState derives
 * one state from them, and ApplyState fades the target graphic when that state differs from the
 * last one shown. Update repeats the check, while OnEnable applies the state without a fade.
 * Subclasses that override the lifecycle methods should call the base versions, or the tint and
 * flags stop following the widget.
 */
namespace Pelmora.Engine.UI;

/// <summary>
/// Base of tappable widgets: tracks hover and press from the event system and tints its target graphic
/// for the normal, highlighted, pressed and disabled states.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
    }

    public enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Disabled = 3,
    }

    private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;
    /// <summary>
    /// The state last applied, or null after a disable so that the next check can't match it.
    /// </summary>
    private SelectionState? _shown;

    public Transition TransitionType { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.DefaultColorBlock;

    /// <summary>The graphic the tint goes to; the element's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // Locking drops the press, so unlocking can't return to Pressed; hover is kept and may
            // bring back Highlighted.
            if (!value) _pressed = false;
            ApplyState(instant: false);
        }
    }

    /// <summary>Interactable itself and not locked by an enclosing canvas group.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            // A pointer dragged off while down shows Normal, but _pressed stays set, so sliding
            // back before release shows Pressed again.
            if (_pressed && _hovered) return SelectionState.Pressed;
            return _hovered ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyState(instant: true);
    }

    protected override void OnDisable()
    {
        // Both flags are cleared because a release or exit may not arrive while disabled, which
        // would leave the widget stuck on re-enabling.
        _hovered = _pressed = false;
        _shown = null;
        if (TransitionType == Transition.ColorTint && IsAlive(TargetGraphic)) TargetGraphic!.CrossFadeColor(Colors.NormalColor * Colors.ColorMultiplier, 0f, true, true);
    }

    // Group locks can change without telling anyone; checking each frame keeps the tint honest.
    protected override void Update() => ApplyState(instant: false);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        // A press counts as hover, since Pressed needs both flags and a press may come without an
        // enter event.
        _hovered = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyState(instant: false);
    }

    private void ApplyState(bool instant)
    {
        // Interactable may be set before Awake; only the flag is stored then, and OnEnable shows
        // it.
        if (!Awoken || IsDestroyed) return;
        var state = CurrentSelectionState;
        if (!instant && _shown == state) return;
        _shown = state;
        if (TransitionType != Transition.ColorTint) return;
        TargetGraphic ??= GetComponent<Graphic>();
        if (!IsAlive(TargetGraphic)) return;
        var c = Colors;
        var tint = state switch
        {
            SelectionState.Highlighted => c.HighlightedColor,
            SelectionState.Pressed => c.PressedColor,
            SelectionState.Disabled => c.DisabledColor,
            _ => c.NormalColor,
        } * c.ColorMultiplier;
        TargetGraphic!.CrossFadeColor(tint, instant ? 0f : c.FadeDuration, true, true);
    }
}
