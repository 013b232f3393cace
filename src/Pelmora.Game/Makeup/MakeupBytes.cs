namespace Pelmora.Game.Makeup;

/// <summary>The conversions between pixel bytes and the 0..1 floats the makeup arithmetic works in.</summary>
public static class MakeupBytes
{
    /// <summary>Clamps to 0..1, scales to 255 and rounds to the nearest byte, an exact half going to the even one.</summary>
    public static byte ToByte(float c) => (byte)MathF.Round(System.Math.Clamp(c, 0f, 1f) * 255f, MidpointRounding.ToEven);

    public static float ToFloat(byte b) => b / 255f;

    /// <summary>
    /// The part of a layer that lies on the face, in the layer's own columns and bottom-up rows: a layer that
    /// strays over an edge is cut rather than wrapping into the next row or writing past the array.
    /// </summary>
    public static (int X0, int X1, int Y0, int Y1) Visible(int faceWidth, int faceHeight, int layerWidth, int layerHeight, int startX, int startY)
    {
        var x0 = System.Math.Max(0, -startX);
        var y0 = System.Math.Max(0, -startY);
        var x1 = (int)System.Math.Clamp((long)faceWidth - startX, 0, layerWidth);
        var y1 = (int)System.Math.Clamp((long)faceHeight - startY, 0, layerHeight);
        return (x0, System.Math.Max(x0, x1), y0, System.Math.Max(y0, y1));
    }
}
