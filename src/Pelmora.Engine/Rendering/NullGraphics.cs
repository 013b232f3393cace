/*
 * Stands in for a drawing surface by counting triangles and estimating text extents. Clear
 * restarts the count, and DrawTriangles and DrawMesh add to it, so TrianglesDrawn covers the work
 * since the last Clear. The clip stack is kept but changes neither the count nor the measurements.
 */
using System.Numerics;

namespace Pelmora.Engine.Rendering;

/// <summary>
/// Graphics of the headless backend: nothing is drawn, but sizes and text measurement behave plausibly
/// (a fixed advance per character) so layout code runs the same way as in a window.
/// </summary>
public class NullGraphics : IGraphics
{
    private readonly Stack<Rect> _clips = new();

    public NullGraphics(int width = Screen.DesignWidth / 3, int height = Screen.DesignHeight / 3)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public FontFace DefaultFont { get; } = new NullFont();

    public int TrianglesDrawn { get; private set; }

    public virtual void Clear(Color color) => TrianglesDrawn = 0;

    public virtual void ClearDepth()
    {
    }

    public virtual void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices) => TrianglesDrawn += vertices.Length / 3;

    public virtual void PushClip(Rect rect) => _clips.Push(rect);

    public virtual void PopClip()
    {
        // An unmatched pop is ignored, since Stack.Pop throws on an empty stack.
        if (_clips.Count > 0) _clips.Pop();
    }

    /// <summary>
    /// Only the file's existence is checked: its contents and the codepoints go unused, and a
    /// missing file gives null.
    /// </summary>
    public virtual FontFace? LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints) =>
        File.Exists(path) ? new NullFont(Path.GetFileNameWithoutExtension(path), baseSize) : null;

    public virtual void DrawText(FontFace font, string text, Vector2 position, float size, float spacing, Color color)
    {
    }

    public virtual Vector2 MeasureText(FontFace font, string text, float size, float spacing)
    {
        // Null or empty text still takes up one line of height.
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        var lines = text.Split('\n');
        var widest = lines.Max(l => l.Length);
        // Spacing falls only between characters, hence widest - 1: "abc\nde" at size 20 and
        // spacing 1 gives 3 * 11 + 2 = 35 wide, 2 * 20 = 40 high.
        return new Vector2(widest * size * 0.55f + System.Math.Max(0, widest - 1) * spacing, lines.Length * size);
    }

    public virtual void Begin3D(in CameraView view)
    {
    }

    public virtual void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) => TrianglesDrawn += mesh.Triangles.Length / 3;

    public virtual void End3D()
    {
    }

    private sealed class NullFont : FontFace
    {
        public NullFont(string name = "builtin", int size = 20)
        {
            Name = name;
            BaseSize = size;
        }

        public override string Name { get; }

        public override int BaseSize { get; }
    }
}
