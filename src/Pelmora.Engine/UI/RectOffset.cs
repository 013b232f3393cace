/*
 * Holds four edge insets and totals opposite pairs, which layout subtracts from a rectangle's
 * size.
 */
namespace Pelmora.Engine.UI;

/// <summary>Insets in design units.</summary>
public record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public readonly float Horizontal => Left + Right;

    public readonly float Vertical => Top + Bottom;
}
