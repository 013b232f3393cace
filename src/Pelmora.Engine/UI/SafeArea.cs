using System.Numerics;

namespace Pelmora.Engine.UI;

/// <summary>
/// Fits its element to the screen's safe area (clear of notches and rounded corners); put it on a
/// full-screen panel and lay the screen's content inside.
/// </summary>
public sealed class SafeArea : Behaviour
{
    private Rect _applied = new(-1, -1, -1, -1);

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    public void Apply()
    {
        if (Transform is not RectTransform rt) return;
        var sa = Screen.SafeArea;
        if (sa == _applied && rt.AnchorMin == AnchorMin(sa)) return;
        _applied = sa;
        // The safe area's origin is bottom-left like the canvas's y axis, so it maps onto anchors directly.
        rt.AnchorMin = AnchorMin(sa);
        rt.AnchorMax = new Vector2((sa.X + sa.Width) / Screen.Width, (sa.Y + sa.Height) / Screen.Height);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    private static Vector2 AnchorMin(Rect sa) => new(sa.X / Screen.Width, sa.Y / Screen.Height);
}
