namespace Pelmora.Engine.UI;

/// <summary>
/// Scales a canvas so its design is always <see cref="ReferenceWidth"/> units wide: the canvas is then
/// that wide and as tall as the screen's aspect allows.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public const float DesignWidth = 1125f;

    public float ReferenceWidth { get; set; } = DesignWidth;

    public float ScaleFactor => Screen.Width / (ReferenceWidth > 0 ? ReferenceWidth : DesignWidth);
}
