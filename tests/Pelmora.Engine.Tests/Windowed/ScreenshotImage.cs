using StbImageSharp;

namespace Pelmora.Engine.Tests.Windowed;

/// <summary>Reads back a saved screenshot so windowed tests can look at its pixels.</summary>
internal static class ScreenshotImage
{
    public static ImageResult Decode(string path)
    {
        using var s = File.OpenRead(path);
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>The pixel at (x, y), clamped to the picture.</summary>
    public static Color32 Pixel(ImageResult image, int x, int y)
    {
        x = System.Math.Clamp(x, 0, image.Width - 1);
        y = System.Math.Clamp(y, 0, image.Height - 1);
        var i = (y * image.Width + x) * 4;
        var d = image.Data;
        return new Color32(d[i], d[i + 1], d[i + 2], d[i + 3]);
    }
}
