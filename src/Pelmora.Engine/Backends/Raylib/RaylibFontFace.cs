using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Backends.Raylib;

/// <summary>A raylib font atlas; owned (and unloaded) by the graphics that loaded it.</summary>
internal sealed class RaylibFontFace : FontFace
{
    public RaylibFontFace(string name, Raylib_cs.Font font, bool owned)
    {
        Name = name;
        Font = font;
        Owned = owned;
    }

    public override string Name { get; }

    public override int BaseSize => Font.BaseSize;

    public Raylib_cs.Font Font { get; }

    /// <summary>False for raylib's built-in font, which raylib frees itself.</summary>
    public bool Owned { get; }
}
