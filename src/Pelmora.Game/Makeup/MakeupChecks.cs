/*
 * Compares each pixel array's length with width times height and throws when one is too short;
 * longer arrays pass, since pooled buffers may exceed the picture.
 */
using Pelmora.Engine;

namespace Pelmora.Game.Makeup;

/// <summary>Argument checks shared by the pass implementations, so both refuse the same inputs the same way.</summary>
internal static class MakeupChecks
{
    public static void Tint(Color32[] face, Color32[] mask, int width, int height, Color32[] result)
    {
        var n = Size(width, height);
        if (face.Length < n || mask.Length < n || result.Length < n)
            throw new ArgumentException($"tint pass of {width}x{height} needs {n} pixels in the face ({face.Length}), mask ({mask.Length}) and result ({result.Length})");
    }

    /// <summary>
    /// The layer's position is not checked, because a layer may hang over the face's edge and is
    /// cut there.
    /// </summary>
    public static void Layer(Color32[] face, int faceWidth, int faceHeight, Color32[] layer, int layerWidth, int layerHeight)
    {
        if (face.Length < Size(faceWidth, faceHeight)) throw new ArgumentException($"the face array holds {face.Length} pixels, fewer than {faceWidth}x{faceHeight}");
        if (layer.Length < Size(layerWidth, layerHeight)) throw new ArgumentException($"the layer array holds {layer.Length} pixels, fewer than {layerWidth}x{layerHeight}");
    }

    private static long Size(int width, int height)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), "sizes must not be negative");
        // Widening before the multiplication keeps large sizes exact: 70000 by 70000 is
        // 4900000000, which would wrap in an int and let a short array pass.
        return (long)width * height;
    }
}
