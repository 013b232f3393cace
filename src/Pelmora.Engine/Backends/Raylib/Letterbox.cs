using System.Numerics;

namespace Pelmora.Engine.Backends.Raylib;

/// <summary>Where the portrait game view sits inside a window of any shape.</summary>
public static class Letterbox
{
    /// <summary>
    /// The largest rectangle of the design aspect (1125:2436) centred in the window, in whole pixels;
    /// the rest of the window is bars. Never smaller than one pixel each way.
    /// </summary>
    public static Rect Fit(int windowWidth, int windowHeight) => Fit(windowWidth, windowHeight, Screen.DesignWidth, Screen.DesignHeight);

    public static Rect Fit(int windowWidth, int windowHeight, int aspectWidth, int aspectHeight)
    {
        windowWidth = System.Math.Max(1, windowWidth);
        windowHeight = System.Math.Max(1, windowHeight);
        int w, h;
        // Integer comparison avoids a one-pixel wobble when the window is exactly the design shape.
        if ((long)windowWidth * aspectHeight <= (long)windowHeight * aspectWidth)
        {
            w = windowWidth;
            h = (int)System.Math.Round((double)windowWidth * aspectHeight / aspectWidth);
        }
        else
        {
            h = windowHeight;
            w = (int)System.Math.Round((double)windowHeight * aspectWidth / aspectHeight);
        }

        w = System.Math.Clamp(w, 1, windowWidth);
        h = System.Math.Clamp(h, 1, windowHeight);
        return new Rect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window pixel (origin top-left) in game-view pixels; points on the bars lie outside 0..size.</summary>
    public static Vector2 WindowToView(Vector2 windowPoint, Rect view) => windowPoint - view.Min;

    /// <summary>The window width for a height, by the design aspect (the initial window shape).</summary>
    public static int WidthForHeight(int height) => System.Math.Max(1, (int)System.Math.Round((double)height * Screen.DesignWidth / Screen.DesignHeight));
}
