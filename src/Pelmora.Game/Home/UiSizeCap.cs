using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Home;

/// <summary>
/// Keeps an element within a box, shrinking it evenly: pictures shown at their own size (the move icons are drawn
/// large) must still fit the button they sit on.
/// </summary>
public sealed class UiSizeCap : Behaviour
{
    public Vector2 max = new(150, 150);

    protected override void LateUpdate()
    {
        if (Transform is not RectTransform rt) return;
        var size = rt.SizeDelta;
        if (size.X <= max.X && size.Y <= max.Y) return;
        var k = MathF.Min(max.X / MathF.Max(size.X, 1e-3f), max.Y / MathF.Max(size.Y, 1e-3f));
        rt.SizeDelta = size * k;
    }
}
