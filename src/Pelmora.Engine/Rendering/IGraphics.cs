using System.Numerics;

namespace Pelmora.Engine.Rendering;

/// <summary>
/// Drawing operations a backend offers, in game-view pixels (origin top-left, y down) for 2D and world
/// units for 3D. The headless backend measures but draws nothing.
/// </summary>
public interface IGraphics
{
    int Width { get; }

    int Height { get; }

    void Clear(Color color);

    /// <summary>Clears only the depth buffer (a camera that draws over what is already there).</summary>
    void ClearDepth()
    {
    }

    /// <summary>Draws a triangle list (three vertices per triangle), textured when a texture is given.</summary>
    void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices);

    /// <summary>Restricts 2D drawing to a rectangle (nested clips intersect).</summary>
    void PushClip(Rect rect);

    void PopClip();

    /// <summary>Loads a TrueType font with glyphs for the given code points; null when it cannot.</summary>
    FontFace? LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints);

    /// <summary>The font used when no TrueType font is available.</summary>
    FontFace DefaultFont { get; }

    void DrawText(FontFace font, string text, Vector2 position, float size, float spacing, Color color);

    Vector2 MeasureText(FontFace font, string text, float size, float spacing);

    void Begin3D(in CameraView view);

    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world);

    void End3D();
}
