namespace Pelmora.Engine.UI;

/// <summary>Tints of a button's states and how fast it fades between them.</summary>
public record struct ColorBlock(
    Color NormalColor,
    Color HighlightedColor,
    Color PressedColor,
    Color DisabledColor,
    float ColorMultiplier = 1f,
    float FadeDuration = 0.1f)
{
    /// <summary>White when idle, a touch darker on hover, clearly darker when pressed, greyed out when disabled.</summary>
    public static readonly ColorBlock DefaultColorBlock = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
