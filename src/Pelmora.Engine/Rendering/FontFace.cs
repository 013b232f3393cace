namespace Pelmora.Engine.Rendering;

/// <summary>A loaded font, owned by the graphics backend that loaded it.</summary>
public abstract class FontFace
{
    public abstract string Name { get; }

    /// <summary>Pixel size the glyph atlas was rendered at.</summary>
    public abstract int BaseSize { get; }
}
