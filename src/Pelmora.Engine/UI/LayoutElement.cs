namespace Pelmora.Engine.UI;

/// <summary>Overrides the size a layout group gives an element (negative values mean "not set").</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout { get; set; }

    public float preferredWidth { get; set; } = -1f;

    public float preferredHeight { get; set; } = -1f;
}
