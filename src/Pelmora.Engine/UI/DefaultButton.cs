namespace Pelmora.Engine.UI;

/// <summary>Marks a button Enter or Space presses when its canvas is the topmost one holding such a button.</summary>
public sealed class DefaultButton : Component
{
}
