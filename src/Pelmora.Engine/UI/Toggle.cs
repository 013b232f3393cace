/*
 * Set is the one place the on state changes, reached from clicks, from IsOn and from
 * SetIsOnWithoutNotify. It stores the value, lets the group switch the others off, fades the mark
 * and then raises the event if asked. Group membership follows enabling and disabling.
 */
namespace Pelmora.Engine.UI;

/// <summary>An on/off switch; the check mark graphic shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleEvent _onValueChanged = new();
    private ToggleGroup? _group;

    /// <summary>The check mark, faded in while on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ToggleEvent();
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (_group is not null && IsActiveAndEnabled) _group.Register(this);
            // Joining while on switches off the toggles already registered, so the newcomer wins.
            if (_group is not null && _isOn) _group.NotifyToggleOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowMark(instant: true);
    }

    protected override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // In a group that forbids switching off, clicking the toggle that is on does nothing; code
        // can still clear it through IsOn.
        if (_isOn && _group is not null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        // The others go off first, so their listeners run before this toggle's own.
        if (value) _group?.NotifyToggleOn(this);
        ShowMark(instant: false);
        if (notify) _onValueChanged.Invoke(value);
    }

    private void ShowMark(bool instant)
    {
        if (!IsAlive(Graphic)) return;
        Graphic!.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    public sealed class ToggleEvent : UiEvent<bool>
    {
    }
}
