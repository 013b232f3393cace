using Pelmora.Engine;

namespace Pelmora.Game.Makeup;

/// <summary>
/// The two per-pixel passes a face is composed of. Pixel arrays are laid out as the engine's textures keep them
/// (top row first, <c>x + row·width</c>) and may be longer than <c>width·height</c> (pooled buffers); only the
/// first <c>width·height</c> elements are read or written. Layer positions are given the way the face layout
/// writes them: the column and row of the layer's bottom-left pixel, rows counted from the bottom of the face.
/// Every implementation must produce the same bytes as <see cref="ReferenceMakeupPasses"/>.
/// </summary>
public interface IMakeupPasses
{
    /// <summary>
    /// Writes the tinted face into <paramref name="result"/>: a pixel whose mask green byte is 0 is copied, any
    /// other has each channel multiplied by the tint's channel.
    /// </summary>
    void Tint(Color32[] face, Color32[] mask, int width, int height, Color tint, Color32[] result);

    /// <summary>
    /// Lays the layer over the face in place, each pixel interpolated toward the layer's by the layer's alpha.
    /// The part of the layer that falls outside the face is left out.
    /// </summary>
    void Layer(Color32[] face, int faceWidth, int faceHeight, Color32[] layer, int layerWidth, int layerHeight, int startX, int startY);
}
