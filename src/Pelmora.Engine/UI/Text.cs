using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.UI;

/// <summary>
/// A label: font size in design units, nine-way alignment, wrapping, optional best fit, markup
/// (colour, bold, size), and an outline and drop shadow so it reads on busy backgrounds. Glyphs are
/// drawn at the real pixel size so they stay crisp at any scale.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    private Layout? _layout;

    public string Content
    {
        get => _text;
        // Windows line ends and tabs come in from data files; one newline and plain spaces lay out predictably.
        set => _text = (value ?? "").Replace("\r\n", "\n").Replace('\r', '\n').Replace('\t', ' ');
    }

    /// <summary>A specific face; null uses the game's regular (or bold) face.</summary>
    public FontFace? Font { get; set; }

    public int FontSize { get; set; } = 40;

    public FontStyle FontStyle { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public float LineSpacing { get; set; } = 1f;

    public bool SupportRichText { get; set; } = true;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    /// <summary>Shrinks the size (down to <see cref="ResizeTextMinSize"/>) until the text fits its rectangle.</summary>
    public bool ResizeTextForBestFit { get; set; }

    public int ResizeTextMinSize { get; set; } = 10;

    public int ResizeTextMaxSize { get; set; } = 40;

    /// <summary>Outline thickness in design units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Drop shadow offset in design units (x right, y down); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.35f);

    public Text()
    {
        RaycastTarget = true;
    }

    /// <summary>Width the text needs on one line per paragraph, in design units.</summary>
    public float PreferredWidth => Compute(float.PositiveInfinity, float.PositiveInfinity, CurrentScale()).Width;

    /// <summary>Height the text needs when wrapped to the current width, in design units.</summary>
    public float PreferredHeight
    {
        get
        {
            var w = Transform is RectTransform rt && HorizontalOverflow == HorizontalWrapMode.Wrap ? rt.Rect.Width : float.PositiveInfinity;
            return Compute(w, float.PositiveInfinity, CurrentScale()).Height;
        }
    }

    /// <summary>The size the last layout used (smaller than <see cref="FontSize"/> after best fit).</summary>
    public float AppliedFontSize => _layout?.BaseSize ?? FontSize;

    protected internal override void Populate(UiVertexBuffer vb)
    {
        // Text goes through the font path in Render.
    }

    internal override void Render(UiRenderContext ctx, float groupAlpha)
    {
        if (_text.Length == 0 || Transform is not RectTransform rt) return;
        var tint = FinalColor(groupAlpha);
        if (tint.A <= 0.001f) return;
        var r = rt.Rect;
        var layout = GetLayout(r, ctx.Scale, ctx.Graphics);
        var m = Transform.LocalToWorldMatrix;
        var worldScale = MathF.Abs(Vector3.TransformNormal(Vector3.UnitY, m * ctx.RootInverse).Length());
        var g = ctx.Graphics;
        var renderTint = CanvasRenderer.GetColor();
        var baseAlpha = Color.A * renderTint.A * groupAlpha;
        foreach (var seg in layout.Segments)
        {
            var fontFace = FontFor(g, seg.Bold);
            var px = seg.Size * ctx.Scale * worldScale;
            if (px < 1f) continue;
            var topLeft = ctx.ToPixels(ctx.ToCanvas(Vector3.Transform(new Vector3(r.X + seg.X, r.YMax - seg.Y, 0), m)));
            var spacing = UiFonts.Spacing(g, fontFace, px);
            var rgb = seg.Color ?? Color;
            var main = new Color(rgb.R * renderTint.R, rgb.G * renderTint.G, rgb.B * renderTint.B, (seg.Color?.A ?? 1f) * baseAlpha);
            var unit = ctx.Scale * worldScale;
            if (ShadowOffset != Vector2.Zero)
                g.DrawText(fontFace, seg.Text, topLeft + ShadowOffset * unit, px, spacing, ShadowColor with { A = ShadowColor.A * main.A });
            if (OutlineWidth > 0f)
            {
                var w = MathF.Max(1f, OutlineWidth * unit);
                var oc = OutlineColor with { A = OutlineColor.A * main.A };
                for (var k = 0; k < 8; k++)
                {
                    var a = k * MathF.PI / 4f;
                    g.DrawText(fontFace, seg.Text, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, px, spacing, oc);
                }
            }

            g.DrawText(fontFace, seg.Text, topLeft, px, spacing, main);
            if (seg.Bold && !UiFonts.HasRealBold(g))
                g.DrawText(fontFace, seg.Text, topLeft + new Vector2(MathF.Max(1f, px / 28f), 0), px, spacing, main);
        }
    }

    private FontFace FontFor(IGraphics g, bool bold) =>
        Font ?? (bold || FontStyle == FontStyle.Bold ? UiFonts.Bold(g) : UiFonts.Regular(g));

    private float CurrentScale() => Canvas?.ScaleFactor ?? 1f;

    private Layout GetLayout(Rect r, float scale, IGraphics g)
    {
        var key = new LayoutKey(_text, FontSize, FontStyle, Font, Alignment, LineSpacing, SupportRichText, HorizontalOverflow,
            ResizeTextForBestFit, ResizeTextMinSize, ResizeTextMaxSize, r.Width, r.Height, scale, g.DefaultFont);
        if (_layout is not null && _layout.Key == key) return _layout;
        var wrapWidth = HorizontalOverflow == HorizontalWrapMode.Wrap ? r.Width : float.PositiveInfinity;
        Layout layout;
        if (ResizeTextForBestFit)
        {
            var lo = System.Math.Max(1, ResizeTextMinSize);
            var hi = System.Math.Max(lo, ResizeTextMaxSize);
            layout = Build(wrapWidth, r, scale, g, lo);
            // Largest size that still fits: the fit test is monotone in the size, so halve the range.
            while (lo < hi)
            {
                var mid = (lo + hi + 1) / 2;
                var candidate = Build(wrapWidth, r, scale, g, mid);
                if (candidate.Height <= r.Height + 0.01f && candidate.Width <= r.Width + 0.01f)
                {
                    lo = mid;
                    layout = candidate;
                }
                else
                {
                    hi = mid - 1;
                }
            }

            if (lo == System.Math.Max(1, ResizeTextMinSize)) layout = Build(wrapWidth, r, scale, g, lo);
        }
        else
        {
            layout = Build(wrapWidth, r, scale, g, FontSize);
        }

        layout.Key = key;
        _layout = layout;
        return layout;
    }

    private Layout Compute(float wrapWidth, float height, float scale)
    {
        var g = UiFonts.Graphics;
        return Build(wrapWidth, new Rect(0, 0, float.IsInfinity(wrapWidth) ? 0 : wrapWidth, float.IsInfinity(height) ? 0 : height), scale, g, FontSize);
    }

    /// <summary>
    /// Breaks the runs into lines (at spaces, or between CJK characters) and places each piece.
    /// Neighbouring words of one style are kept as one string and measured as a whole, so the width
    /// used for wrapping is the width that is drawn, letter spacing included.
    /// </summary>
    private Layout Build(float wrapWidth, Rect r, float scale, IGraphics g, float baseSize)
    {
        var runs = RichText.Parse(_text, SupportRichText);
        var lines = new List<List<Piece>> { new() };
        foreach (var run in runs)
        {
            var size = run.Size ?? baseSize;
            if (run.Size.HasValue && baseSize != FontSize && FontSize > 0) size = run.Size.Value * baseSize / FontSize;
            var face = FontFor(g, run.Bold);
            foreach (var token in Tokenize(run.Text))
            {
                if (token == "\n")
                {
                    TrimTrailingSpace(lines[^1], g, scale);
                    lines.Add(new List<Piece>());
                    continue;
                }

                var line = lines[^1];
                var isSpace = token == " ";
                if (isSpace && line.Count == 0 && lines.Count > 1) continue;
                var joins = line.Count > 0 && line[^1].Color == run.Color && line[^1].Bold == run.Bold && line[^1].Size == size;
                var before = LineWidth(line) - (joins ? line[^1].Width : 0f);
                var text = joins ? line[^1].Text + token : token;
                var w = UiFonts.Measure(g, face, text, size * scale).X / scale;
                if (!isSpace && before + w > wrapWidth + 0.01f && LineHasWord(line))
                {
                    TrimTrailingSpace(line, g, scale);
                    line = new List<Piece>();
                    lines.Add(line);
                    joins = false;
                    text = token;
                    w = UiFonts.Measure(g, face, text, size * scale).X / scale;
                }

                var piece = new Piece(text, run.Color, run.Bold, size, w);
                if (joins) line[^1] = piece;
                else line.Add(piece);
            }
        }

        TrimTrailingSpace(lines[^1], g, scale);
        var layout = new Layout { BaseSize = baseSize };
        var lineHeights = new float[lines.Count];
        var total = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            var max = lines[i].Count == 0 ? baseSize : lines[i].Max(p => p.Size);
            lineHeights[i] = max * 1.15f * LineSpacing;
            total += lineHeights[i];
        }

        var h = Alignment.Horizontal();
        var v = Alignment.Vertical();
        var y = (r.Height - total) * v;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var width = LineWidth(line);
            layout.Width = MathF.Max(layout.Width, width);
            var x = (r.Width - width) * h;
            var max = line.Count == 0 ? baseSize : line.Max(p => p.Size);
            foreach (var p in line)
            {
                // Pieces of mixed sizes share a baseline, which sits about four fifths down a glyph box.
                var top = y + (lineHeights[i] - max) / 2f + (max - p.Size) * 0.8f;
                var lead = p.Text.Length - p.Text.TrimStart(' ').Length;
                var shift = lead > 0 ? UiFonts.Measure(g, FontFor(g, p.Bold), p.Text[..lead] + "x", p.Size * scale).X / scale
                                       - UiFonts.Measure(g, FontFor(g, p.Bold), "x", p.Size * scale).X / scale : 0f;
                if (p.Text.Trim().Length > 0) layout.Segments.Add(new Segment(p.Text.Trim(' '), p.Color, p.Bold, p.Size, x + shift, top));
                x += p.Width;
            }

            y += lineHeights[i];
        }

        layout.Height = total;
        return layout;
    }

    private static float LineWidth(List<Piece> line)
    {
        var w = 0f;
        foreach (var p in line) w += p.Width;
        return w;
    }

    private static bool LineHasWord(List<Piece> line) => line.Any(p => p.Text.Trim().Length > 0);

    private void TrimTrailingSpace(List<Piece> line, IGraphics g, float scale)
    {
        while (line.Count > 0)
        {
            var last = line[^1];
            var trimmed = last.Text.TrimEnd(' ');
            if (trimmed.Length == last.Text.Length) return;
            if (trimmed.Length == 0)
            {
                line.RemoveAt(line.Count - 1);
                continue;
            }

            var w = UiFonts.Measure(g, FontFor(g, last.Bold), trimmed, last.Size * scale).X / scale;
            line[^1] = last with { Text = trimmed, Width = w };
            return;
        }
    }

    private static IEnumerable<string> Tokenize(string s)
    {
        var start = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == ' ' || c == '\n' || IsCjk(c))
            {
                if (i > start) yield return s[start..i];
                yield return c.ToString();
                start = i + 1;
            }
        }

        if (start < s.Length) yield return s[start..];
    }

    private static bool IsCjk(char c) => c >= 0x2E80 && c <= 0x9FFF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFFEF;

    private readonly record struct Piece(string Text, Color? Color, bool Bold, float Size, float Width);

    internal readonly record struct Segment(string Text, Color? Color, bool Bold, float Size, float X, float Y);

    private readonly record struct LayoutKey(string Text, int FontSize, FontStyle Style, FontFace? Font, TextAnchor Alignment, float LineSpacing,
        bool Rich, HorizontalWrapMode Wrap, bool BestFit, int Min, int Max, float W, float H, float Scale, FontFace Default);

    private sealed class Layout
    {
        public LayoutKey Key;
        public readonly List<Segment> Segments = new();
        public float Width;
        public float Height;
        public float BaseSize;
    }

    /// <summary>The pieces of the last drawn layout (tests check wrapping and alignment through it).</summary>
    internal IReadOnlyList<Segment> LastSegments => _layout?.Segments ?? (IReadOnlyList<Segment>)Array.Empty<Segment>();
}
