using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.UI;

/// <summary>
/// Maps canvas design units (origin at the canvas centre, y up) to game-view pixels (origin top-left,
/// y down) and hands triangles and text to the backend.
/// </summary>
internal sealed class UiRenderContext
{
    // Drawing happens on the main thread only, so every canvas shares one scratch buffer (no garbage per frame).
    private static Vertex2D[] _out = new Vertex2D[256];
    private static readonly UiVertexBuffer SharedBuffer = new();

    public UiRenderContext(IGraphics graphics, Canvas rootCanvas)
    {
        Graphics = graphics;
        Root = rootCanvas;
        Scale = rootCanvas.ScaleFactor;
        RootInverse = rootCanvas.Transform.WorldToLocalMatrix;
        PixelWidth = graphics.Width;
        PixelHeight = graphics.Height;
    }

    public IGraphics Graphics { get; }

    public Canvas Root { get; }

    public float Scale { get; }

    public Matrix4x4 RootInverse { get; }

    public float PixelWidth { get; }

    public float PixelHeight { get; }

    public UiVertexBuffer Buffer => SharedBuffer;

    public Vector2 ToPixels(Vector2 canvas) => new(canvas.X * Scale + PixelWidth / 2f, PixelHeight / 2f - canvas.Y * Scale);

    /// <summary>A world point (the element's world space) in canvas units.</summary>
    public Vector2 ToCanvas(Vector3 world)
    {
        var p = Vector3.Transform(world, RootInverse);
        return new Vector2(p.X, p.Y);
    }

    public void Emit(Texture2D? texture, ReadOnlySpan<UiVertex> vertices, in Matrix4x4 world, Color tint)
    {
        if (_out.Length < vertices.Length) _out = new Vertex2D[System.Math.Max(vertices.Length, _out.Length * 2)];
        var m = world * RootInverse;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var p = Vector3.Transform(new Vector3(v.Position, 0), m);
            _out[i] = new Vertex2D(ToPixels(new Vector2(p.X, p.Y)), v.Uv, (v.Color * tint).ToColor32());
        }

        // The backend culls back faces like a 2D library does: keep every triangle counter-clockwise on screen
        // whatever mirroring the element's scale brings.
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            var a = _out[i].Position;
            var b = _out[i + 1].Position;
            var c = _out[i + 2].Position;
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f) (_out[i + 1], _out[i + 2]) = (_out[i + 2], _out[i + 1]);
        }

        Graphics.DrawTriangles(texture, _out.AsSpan(0, vertices.Length));
    }

    /// <summary>Pixel rectangle covering a rect transform (its axis-aligned bounds on screen).</summary>
    public Rect PixelRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var w in c)
        {
            var p = ToPixels(ToCanvas(w));
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        return Rect.MinMax(minX, minY, maxX, maxY);
    }
}
