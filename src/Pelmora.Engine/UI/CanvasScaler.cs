namespace Pelmora.Engine.UI;

/// <summary>
/// Scales a canvas so its design is always <see cref="referenceWidth"/> units wide: the canvas is then
/// that wide and as tall as the screen's aspect allows.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public const float DesignWidth = 1125f;

    public float referenceWidth { get; set; } = DesignWidth;

    public float scaleFactor => Screen.Width / (referenceWidth > 0 ? referenceWidth : DesignWidth);
}
