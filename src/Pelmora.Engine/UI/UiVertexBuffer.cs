using System.Numerics;

namespace Pelmora.Engine.UI;

/// <summary>Triangles of one graphic in its local rectangle space (y up), before they are placed on screen.</summary>
public sealed class UiVertexBuffer
{
    private UiVertex[] _items = new UiVertex[64];

    public int Count { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(Vector2 position, Vector2 uv, Color color)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = new UiVertex(position, uv, color);
    }

    public void AddTriangle(UiVertex a, UiVertex b, UiVertex c)
    {
        Add(a.Position, a.Uv, a.Color);
        Add(b.Position, b.Uv, b.Color);
        Add(c.Position, c.Uv, c.Color);
    }

    /// <summary>Adds an axis-aligned quad; <paramref name="uv"/> is (u0, v0, u1, v1) with v0 the top.</summary>
    public void AddQuad(Rect r, Vector4 uv, Color color) => AddQuad(r, uv, color, color);

    /// <summary>Adds a quad with a vertical colour gradient (top colour, bottom colour).</summary>
    public void AddQuad(Rect r, Vector4 uv, Color top, Color bottom)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var bl = new UiVertex(new Vector2(r.XMin, r.YMin), new Vector2(uv.X, uv.W), bottom);
        var tl = new UiVertex(new Vector2(r.XMin, r.YMax), new Vector2(uv.X, uv.Y), top);
        var tr = new UiVertex(new Vector2(r.XMax, r.YMax), new Vector2(uv.Z, uv.Y), top);
        var br = new UiVertex(new Vector2(r.XMax, r.YMin), new Vector2(uv.Z, uv.W), bottom);
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
    }
}
