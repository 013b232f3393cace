namespace Pelmora.Engine.UI;

/// <summary>Overrides the size a layout group gives an element (negative values mean "not set").</summary>
public sealed class LayoutElement : Behaviour
{
    public bool IgnoreLayout { get; set; }

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;
}
