/*
 * Builds two concentric rounded outlines around whatever widget the supplied callback returns, and
 * submits them as one untextured triangle batch. Each draw asks for the target again, takes its
 * screen rectangle from FocusNavigator and pads it by a pulsing amount. Outline then appends both
 * bands to one reused vertex array, passing the running count along. EventSystem registers the
 * ring while enabled, and its callback yields null unless that system is current.
 */
using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.UI;

/// <summary>
/// Draws the keyboard focus as a glowing rounded outline over the focused widget, above every screen and
/// below the host shell's overlays. It breathes gently so it reads as focus rather than decoration.
/// </summary>
internal sealed class FocusRing : IDrawLayer
{
    private const int Segments = 10;
    private readonly Func<Selectable?> _focused;
    /// <summary>
    /// Holds exactly two outlines: 44 path points, one quad of 6 vertices per point, twice, makes
    /// 528. A third outline or more segments per call needs a larger array.
    /// </summary>
    private readonly Vertex2D[] _vertices = new Vertex2D[(4 * Segments + 4) * 6 * 2];

    public FocusRing(Func<Selectable?> focused) => _focused = focused;

    public RenderPass Pass => RenderPass.Overlay;

    public int Order => 900;

    public bool Visible => _focused() is not null;

    public void Draw(IGraphics graphics)
    {
        var target = _focused();
        if (target is null) return;
        var r = FocusNavigator.ScreenRect(target);
        // Unscaled time keeps the pulse moving when game time is stopped; it swings between 0 and
        // 1 about every 1.26 seconds.
        var pulse = 0.5f + 0.5f * MathF.Sin((float)Time.UnscaledTime * 5f);
        // A 1125-pixel-wide screen gives 3, so the padding runs from 18 to 24 pixels; widths of
        // 375 or less stay at 1.
        var scale = MathF.Max(1f, Screen.Width / 1125f * 3f);
        var pad = 6f * scale + pulse * 2f * scale;
        var outer = new Rect(r.X - pad, r.Y - pad, r.Width + pad * 2, r.Height + pad * 2);
        var radius = MathF.Min(MathF.Min(outer.Width, outer.Height) / 2f, 18f * scale);
        var n = 0;
        n = Outline(n, outer, radius, 5f * scale, new Color(1f, 1f, 1f, 0.95f).ToColor32());
        // Its inner edge reaches one scale unit inside the white band's outer edge, so no gap
        // shows between them.
        n = Outline(n, Inflate(outer, 3f * scale), radius + 3f * scale, 4f * scale, new Color(1f, 0.35f, 0.7f, 0.45f + 0.3f * pulse).ToColor32());
        graphics.DrawTriangles(null, _vertices.AsSpan(0, n));
    }

    private static Rect Inflate(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2, r.Height + by * 2);

    /// <summary>A rounded rectangle's outline as a strip of quads; returns the new vertex count.</summary>
    private int Outline(int n, Rect r, float radius, float width, Color32 color)
    {
        Span<Vector2> path = stackalloc Vector2[4 * Segments + 4];
        var count = 0;
        Span<Vector2> centres = stackalloc Vector2[4];
        centres[0] = new Vector2(r.XMax - radius, r.Y + radius);
        centres[1] = new Vector2(r.XMax - radius, r.YMax - radius);
        centres[2] = new Vector2(r.X + radius, r.YMax - radius);
        centres[3] = new Vector2(r.X + radius, r.Y + radius);
        for (var corner = 0; corner < 4; corner++)
        {
            // Y points down, so the arcs run clockwise from the top of the top-right corner,
            // matching the order of the centres.
            var start = -MathF.PI / 2f + corner * MathF.PI / 2f;
            for (var i = 0; i <= Segments; i++)
            {
                var a = start + MathF.PI / 2f * i / Segments;
                path[count++] = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }

        for (var i = 0; i < count; i++)
        {
            var a = path[i];
            var b = path[(i + 1) % count];
            var ca = centres[Corner(i)];
            var cb = centres[Corner((i + 1) % count)];
            // The tiny offset keeps Normalize from dividing zero by zero when a point lies on its
            // centre.
            var ia = a + Vector2.Normalize(ca - a + new Vector2(1e-4f)) * width;
            var ib = b + Vector2.Normalize(cb - b + new Vector2(1e-4f)) * width;
            if (n + 6 > _vertices.Length) break;
            _vertices[n++] = new Vertex2D(a, Vector2.Zero, color);
            _vertices[n++] = new Vertex2D(b, Vector2.Zero, color);
            _vertices[n++] = new Vertex2D(ib, Vector2.Zero, color);
            _vertices[n++] = new Vertex2D(a, Vector2.Zero, color);
            _vertices[n++] = new Vertex2D(ib, Vector2.Zero, color);
            _vertices[n++] = new Vertex2D(ia, Vector2.Zero, color);
        }

        return n;
    }

    /// <summary>
    /// Each corner owns 11 points: index 10 maps to 0, index 11 to 1.
    /// </summary>
    private static int Corner(int pathIndex) => System.Math.Min(3, pathIndex / (Segments + 1));
}
