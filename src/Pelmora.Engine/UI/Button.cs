namespace Pelmora.Engine.UI;

/// <summary>A tappable button; <see cref="OnClick"/> runs when a press is released over it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private ButtonClickedEvent _onClick = new();

    public ButtonClickedEvent OnClick
    {
        get => _onClick;
        set => _onClick = value ?? new ButtonClickedEvent();
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button as a tap would (keyboard shortcuts use it); ignored while not interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }

    public sealed class ButtonClickedEvent : UiEvent
    {
    }
}
