/*
 * Draws the primitives that the overlays are built from, straight into the graphics object it is
 * given and with no state of its own. Buttons and frames are made of plain fills, and labels go
 * through one routine that shrinks and centres them. Later calls cover earlier ones, so callers
 * draw from back to front.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;

namespace Pelmora.Host;

/// <summary>Flat rectangles and centred text, all the shell's overlays need.</summary>
internal static class OverlayPainter
{
    public static FontFace Font(IGraphics g) => Fonts.Regular;

    public static void Fill(IGraphics g, Rect r, Color color)
    {
        var c = color.ToColor32();
        Span<Vertex2D> v = stackalloc Vertex2D[6];
        // Two triangles share the diagonal from top left to bottom right, so its two corners
        // appear twice.
        v[0] = new Vertex2D(new Vector2(r.X, r.Y), Vector2.Zero, c);
        v[1] = new Vertex2D(new Vector2(r.X, r.YMax), new Vector2(0, 1), c);
        v[2] = new Vertex2D(new Vector2(r.XMax, r.YMax), Vector2.One, c);
        v[3] = new Vertex2D(new Vector2(r.X, r.Y), Vector2.Zero, c);
        v[4] = new Vertex2D(new Vector2(r.XMax, r.YMax), Vector2.One, c);
        v[5] = new Vertex2D(new Vector2(r.XMax, r.Y), new Vector2(1, 0), c);
        g.DrawTriangles(null, v);
    }

    /// <summary>A rectangle with a darker rim, so buttons read as buttons on any background.</summary>
    public static void Button(IGraphics g, Rect r, string label, Color face, Color text)
    {
        Fill(g, r, face * new Color(0.6f, 0.6f, 0.6f, 1f));
        // The face is inset over the darker fill; the rim stays at least 2 units wide on small
        // buttons.
        var rim = MathF.Max(2f, r.Height * 0.06f);
        Fill(g, new Rect(r.X + rim, r.Y + rim, r.Width - 2 * rim, r.Height - 2 * rim), face);
        TextCentred(g, label, r, r.Height * 0.42f, text);
    }

    public static void TextCentred(IGraphics g, string text, Rect box, float size, Color color)
    {
        var font = Font(g);
        var m = g.MeasureText(font, text, size, 1f);
        if (m.X > box.Width * 0.96f && m.X > 0)
        {
            // Text 120 wide in a box of 100 is scaled by 0.8, then measured again because centring
            // needs the final size.
            size *= box.Width * 0.96f / m.X;
            m = g.MeasureText(font, text, size, 1f);
        }

        g.DrawText(font, text, new Vector2(box.X + (box.Width - m.X) / 2f, box.Y + (box.Height - m.Y) / 2f), size, 1f, color);
    }

    public static void Frame(IGraphics g, Rect r, float thickness, Color color)
    {
        // All four strips lie inside r, so the frame never widens the area it marks.
        Fill(g, new Rect(r.X, r.Y, r.Width, thickness), color);
        Fill(g, new Rect(r.X, r.YMax - thickness, r.Width, thickness), color);
        Fill(g, new Rect(r.X, r.Y, thickness, r.Height), color);
        Fill(g, new Rect(r.XMax - thickness, r.Y, thickness, r.Height), color);
    }
}
