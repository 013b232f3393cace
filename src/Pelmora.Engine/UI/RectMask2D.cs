namespace Pelmora.Engine.UI;

/// <summary>Clips the drawing and the taps of its children to its own rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
}
