namespace Pelmora.Engine.UI;

/// <summary>Marks a button as its screen's back/close button: Escape presses it when its canvas is on top.</summary>
public sealed class BackButton : Component
{
}
