using System.Numerics;

namespace Pelmora.Engine.UI;

/// <summary>
/// Conversions between game-view pixels (origin top-left, y down, as the pointer and
/// <see cref="Rendering.Camera.WorldToScreenPoint"/> report them) and UI rectangles, for effects that fly
/// from the 3D world onto a counter or labels that follow a runner.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>A pixel as a point in <paramref name="rect"/>'s local space (relative to its pivot); false without a canvas.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 pixel, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorldPointInRectangle(rect, pixel, out var world)) return false;
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>A pixel as a world point on the canvas that holds <paramref name="rect"/>.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 pixel, out Vector3 world)
    {
        world = default;
        var canvas = rect.GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas is null) return false;
        var s = canvas.ScaleFactor;
        var canvasPoint = new Vector3(pixel.X / s - Screen.Width / s / 2f, Screen.Height / s / 2f - pixel.Y / s, 0f);
        world = Vector3.Transform(canvasPoint, canvas.Transform.LocalToWorldMatrix);
        return true;
    }

    /// <summary>Where a UI world point (an element's position) is on screen, in pixels.</summary>
    public static Vector2 WorldToScreenPoint(RectTransform anyOnCanvas, Vector3 world)
    {
        var canvas = anyOnCanvas.GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas is null) return new Vector2(world.X, world.Y);
        var s = canvas.ScaleFactor;
        var p = Vector3.Transform(world, canvas.Transform.WorldToLocalMatrix);
        return new Vector2(p.X * s + Screen.Width / 2f, Screen.Height / 2f - p.Y * s);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 pixel) =>
        ScreenPointToLocalPointInRectangle(rect, pixel, out var local) && rect.Rect.Contains(local);
}
