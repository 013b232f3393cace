/*
 * Paints the face, its skin mask and the makeup layers as PNG bytes. Eyes and mouth are built from
 * shared anchors and shape methods, so the base, the mask cut-outs and the layers line up. The
 * layer methods draw in face coordinates through Layer, which crops to a rectangle; StartPosition
 * tells where that crop goes back on the face. Brows, nose and cheeks use plain numbers, so moving
 * them means editing each place that repeats them.
 */
using SkiaSharp;

namespace Pelmora.Content;

/// <summary>
/// The face texture, its skin mask and the four painted layers. Layer rectangles are drawn in
/// picture coordinates (top-left origin) and published for the makeup manager with a bottom-left
/// origin, because the face composer counts texture rows from the bottom.
/// </summary>
internal static class FaceArt
{
    /// <summary>
    /// Changing this resizes the canvas but does not scale the art, since most coordinates are
    /// plain numbers laid out for 512.
    /// </summary>
    public const int Size = 512;

    public static readonly SKPointI EyeL = new(182, 240);
    public static readonly SKPointI EyeR = new(330, 240);
    /// <summary>
    /// Half the eye's width, and a height that EyeShape and the lash curves multiply to place their
    /// control points.
    /// </summary>
    public const float EyeRx = 41, EyeRy = 35;
    public static readonly SKPoint Mouth = new(256, 378);

    // Layer rectangles (left, top, width, height) in picture coordinates.
    public static readonly SKRectI EyeballRect = SKRectI.Create(132, 198, 248, 84);
    /// <summary>
    /// Must cover the whole drawing, not just the eye: the left wing reaches x 182 - 41 - 2 - 18 =
    /// 121, near the left edge of 118. The rectangle ends at y 166 + 112 = 278, so StartPosition
    /// gives (118, 512 - 278) = (118, 234).
    /// </summary>
    public static readonly SKRectI EyeMakeupRect = SKRectI.Create(118, 166, 276, 112);
    public static readonly SKRectI CheekRect = SKRectI.Create(80, 282, 352, 100);
    public static readonly SKRectI LipRect = SKRectI.Create(200, 352, 112, 52);

    /// <summary>Start position of a layer's bottom-left pixel, rows counted from the bottom.</summary>
    public static (int X, int Y) StartPosition(SKRectI r) => (r.Left, Size - r.Bottom);

    private static readonly SKColor Skin = new(255, 226, 210);
    private static readonly SKColor HairBase = new(92, 52, 38);
    private static readonly SKColor BaseIris = new(120, 72, 48);

    /// <summary>
    /// Closed outline from the top edge down to the fringe. BaseFace fills it with hair and
    /// SkinMask cuts it out, so both follow a change made here.
    /// </summary>
    private static SKPath HairlinePath()
    {
        var p = new SKPath();
        p.MoveTo(0, 0);
        p.LineTo(Size, 0);
        p.LineTo(Size, 150);
        // a soft side-swept fringe: the scalloped lower edge reads as hair on the head mesh
        p.CubicTo(470, 120, 430, 92, 392, 104);
        p.CubicTo(360, 80, 320, 112, 290, 98);
        p.CubicTo(262, 120, 236, 86, 206, 104);
        p.CubicTo(176, 84, 140, 120, 116, 100);
        p.CubicTo(80, 96, 40, 120, 0, 160);
        p.Close();
        return p;
    }

    /// <summary>
    /// Two curves joined at corners 2 pixels below the anchor. A cubic with level control points
    /// goes three quarters of the way to them, so the left eye, anchored at y 240, spans about y
    /// 208 to 268 and x 141 to 223.
    /// </summary>
    private static SKPath EyeShape(SKPointI c) => SKPath.ParseSvgPathData(
        $"M {c.X - EyeRx} {c.Y + 2} C {c.X - EyeRx} {c.Y - EyeRy * 1.25f} {c.X + EyeRx} {c.Y - EyeRy * 1.25f} {c.X + EyeRx} {c.Y + 2} " +
        $"C {c.X + EyeRx} {c.Y + EyeRy * 1.05f} {c.X - EyeRx} {c.Y + EyeRy * 1.05f} {c.X - EyeRx} {c.Y + 2} Z");

    /// <summary>
    /// Here cx, cy is the middle of the line between the mouth corners, not of the shape. Two upper
    /// arcs meet in a dip 0.42 h above it, and a single curve forms the lower lip. With h 30 and cy
    /// 378 the dip lies at y 365.4 and the lowest point near 399.
    /// </summary>
    private static SKPath LipShape(float cx, float cy, float w, float h)
    {
        var hw = w / 2;
        return SKPath.ParseSvgPathData(
            $"M {cx - hw} {cy} C {cx - hw * 0.6f} {cy - h * 0.55f} {cx - hw * 0.25f} {cy - h * 0.75f} {cx} {cy - h * 0.42f} " +
            $"C {cx + hw * 0.25f} {cy - h * 0.75f} {cx + hw * 0.6f} {cy - h * 0.55f} {cx + hw} {cy} " +
            $"C {cx + hw * 0.55f} {cy + h * 0.95f} {cx - hw * 0.55f} {cy + h * 0.95f} {cx - hw} {cy} Z");
    }

    /// <summary>
    /// The painted lips and the hole in the mask share this outline, with corners at x 214 and 298.
    /// </summary>
    public static SKPath Lips() => LipShape(Mouth.X, Mouth.Y, 84, 30);

    private static void DrawIris(SKCanvas c, SKPointI e, SKColor iris)
    {
        // Save and Restore confine the clip to this eye; without them the second iris would be
        // clipped by the first eye's shape and vanish.
        c.Save();
        c.ClipPath(EyeShape(e), SKClipOperation.Intersect, true);
        // Two pixels below the anchor, level with the eye corners in EyeShape.
        var ic = new SKPoint(e.X, e.Y + 2);
        // a darker top and a lit bottom give the glossy, big-eyed look
        using (var ip = Paint.Vertical(new SKRect(ic.X, ic.Y - 28, ic.X, ic.Y + 28), new[] { Paint.Darker(iris, 0.55f), iris, Paint.Lighter(iris, 0.5f) }, new[] { 0f, 0.5f, 1f }))
            c.DrawCircle(ic, 28, ip);
        // A 3 pixel stroke at radius 27 covers 25.5 to 28.5, which hides the edge of the 28 pixel
        // disc.
        using (var rim = Paint.Stroke(Paint.Darker(iris, 0.6f), 3f)) c.DrawCircle(ic, 27, rim);
        using (var pupil = Paint.Fill(new SKColor(30, 16, 24))) c.DrawCircle(ic.X, ic.Y + 1, 12, pupil);
        using (var hl = Paint.Fill(new SKColor(255, 255, 255, 245)))
        {
            // Highlight offsets are not mirrored, so both eyes seem lit from the same side.
            c.DrawOval(new SKRect(ic.X - 19, ic.Y - 20, ic.X - 4, ic.Y - 6), hl);
            c.DrawCircle(ic.X + 11, ic.Y + 12, 4.5f, hl);
            c.DrawCircle(ic.X + 14, ic.Y - 12, 2.5f, hl);
        }
        c.Restore();
    }

    private static void DrawLash(SKCanvas c, SKPointI e, bool left)
    {
        using var lash = Paint.Stroke(new SKColor(40, 22, 30), 6);
        var p = SKPath.ParseSvgPathData($"M {e.X - EyeRx - 2} {e.Y + 4} C {e.X - EyeRx + 4} {e.Y - EyeRy * 1.2f} {e.X + EyeRx - 4} {e.Y - EyeRy * 1.2f} {e.X + EyeRx + 2} {e.Y + 2}");
        c.DrawPath(p, lash);
        // Puts the flicks at the outer corner: x 139 heading left for the left eye, x 373 heading
        // right for the right one. "Left" means left in the picture.
        var tipX = left ? e.X - EyeRx - 2 : e.X + EyeRx + 2;
        var dir = left ? -1 : 1;
        using var flick = Paint.Stroke(new SKColor(40, 22, 30), 4);
        c.DrawLine(tipX, e.Y + 3, tipX + dir * 10, e.Y - 6, flick);
        c.DrawLine(tipX - dir * 8, e.Y - 12, tipX + dir * 2, e.Y - 20, flick);
    }

    /// <summary>
    /// Painted back to front, each part covering the earlier ones: skin, blush, nose, hair, brows,
    /// eyes, lips. Moving the hair after the brows would let the fringe hide whatever it overlaps.
    /// </summary>
    public static byte[] BaseFace() => Paint.Png(Size, Size, c =>
    {
        // roundness: a lighter centre falling off to the silhouette of the head
        using (var skin = Paint.Radial(new SKPoint(256, 270), 330, new[] { Paint.Lighter(Skin, 0.25f), Skin, Paint.Darker(Skin, 0.08f) }, new[] { 0f, 0.6f, 1f }))
            c.DrawRect(0, 0, Size, Size, skin);
        using (var blush = Paint.Radial(new SKPoint(150, 326), 46, new SKColor(255, 160, 160, 60), new SKColor(255, 160, 160, 0)))
            c.DrawCircle(150, 326, 46, blush);
        using (var blush = Paint.Radial(new SKPoint(362, 326), 46, new SKColor(255, 160, 160, 60), new SKColor(255, 160, 160, 0)))
            c.DrawCircle(362, 326, 46, blush);
        // nose: a hint of shade and a highlight, no outline
        using (var nose = Paint.Stroke(new SKColor(226, 170, 150), 4)) c.DrawArc(new SKRect(244, 296, 268, 318), 20, 140, false, nose);
        using (var hl = Paint.Fill(new SKColor(255, 255, 255, 90))) c.DrawOval(new SKRect(250, 282, 258, 296), hl);

        using (var hair = Paint.Vertical(new SKRect(0, 0, Size, 160), Paint.Darker(HairBase, 0.2f), HairBase))
            c.DrawPath(HairlinePath(), hair);
        using (var sheen = Paint.Stroke(new SKColor(255, 255, 255, 50), 10))
            c.DrawPath(SKPath.ParseSvgPathData("M 120 40 C 200 20 300 20 390 40"), sheen);

        using (var brow = Paint.Stroke(new SKColor(110, 66, 50), 9))
        {
            c.DrawPath(SKPath.ParseSvgPathData("M 146 184 C 165 168 196 166 216 176"), brow);
            c.DrawPath(SKPath.ParseSvgPathData("M 296 176 C 316 166 347 168 366 184"), brow);
        }
        foreach (var (e, left) in new[] { (EyeL, true), (EyeR, false) })
        {
            using (var white = Paint.Vertical(new SKRect(e.X - EyeRx, e.Y - EyeRy, e.X + EyeRx, e.Y + EyeRy), new SKColor(236, 232, 244), SKColors.White))
                c.DrawPath(EyeShape(e), white);
            // The iris goes over the white and the lash over both, so the lash hides the upper rim
            // of the eye.
            DrawIris(c, e, BaseIris);
            DrawLash(c, e, left);
        }
        // The base lips have neither gloss nor smear; those appear only in a look's lip layer.
        DrawLipsInto(c, new SKColor(236, 132, 128), false, false);
    });

    /// <summary>The mask: green 255 on skin, 0 on eyes, brows, lips and hair.</summary>
    public static byte[] SkinMask()
    {
        using var bmp = Paint.NewBitmap(Size, Size);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(new SKColor(0, 255, 0, 255));
            using var no = new SKPaint { Color = new SKColor(0, 0, 0, 255), IsAntialias = false, Style = SKPaintStyle.Fill };
            // Twelve pixels is wider than the 9 pixel brows and 6 pixel lashes it cuts out, so
            // their soft edges fall outside the skin too.
            using var noStroke = new SKPaint { Color = new SKColor(0, 0, 0, 255), IsAntialias = false, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round };
            c.DrawPath(HairlinePath(), no);
            // The same brow curves as in BaseFace; change them in both places, or makeup would
            // tint the brows and skip bare skin.
            c.DrawPath(SKPath.ParseSvgPathData("M 146 184 C 165 168 196 166 216 176"), noStroke);
            c.DrawPath(SKPath.ParseSvgPathData("M 296 176 C 316 166 347 168 366 184"), noStroke);
            foreach (var e in new[] { EyeL, EyeR })
            {
                c.DrawPath(EyeShape(e), no);
                // Repeats the lid curve of DrawLash, so the two must stay equal.
                c.DrawPath(SKPath.ParseSvgPathData($"M {e.X - EyeRx - 2} {e.Y + 4} C {e.X - EyeRx + 4} {e.Y - EyeRy * 1.2f} {e.X + EyeRx - 4} {e.Y - EyeRy * 1.2f} {e.X + EyeRx + 2} {e.Y + 2}"), noStroke);
            }
            c.DrawPath(Lips(), no);
        }
        // hard edges: the composer treats any non-zero green as skin
        var px = bmp.Pixels;
        for (var i = 0; i < px.Length; i++)
            px[i] = px[i].Green >= 128 ? new SKColor(0, 255, 0, 255) : new SKColor(0, 0, 0, 255);
        // Pixels hands out a copy, so the thresholded array has to be assigned back before
        // encoding.
        bmp.Pixels = px;
        return Paint.Encode(bmp);
    }

    /// <summary>
    /// Used by both the base face and the lip layer, so a look's lips cover the base lips exactly.
    /// </summary>
    private static void DrawLipsInto(SKCanvas c, SKColor color, bool gloss, bool smudge)
    {
        var lips = Lips();
        using (var body = Paint.Vertical(lips.Bounds, Paint.Darker(color, 0.12f), Paint.Lighter(color, 0.12f)))
            c.DrawPath(lips, body);
        using (var seam = Paint.Stroke(Paint.Darker(color, 0.45f), 2.5f))
            c.DrawPath(SKPath.ParseSvgPathData($"M {Mouth.X - 40} {Mouth.Y} C {Mouth.X - 16} {Mouth.Y + 5} {Mouth.X + 16} {Mouth.Y + 5} {Mouth.X + 40} {Mouth.Y}"), seam);
        if (gloss)
        {
            using var g = Paint.Fill(new SKColor(255, 255, 255, 170));
            c.DrawOval(new SKRect(Mouth.X - 18, Mouth.Y + 5, Mouth.X + 4, Mouth.Y + 11), g);
            c.DrawOval(new SKRect(Mouth.X - 24, Mouth.Y - 11, Mouth.X - 12, Mouth.Y - 6), g);
        }
        if (smudge)
        {
            // a deliberately careless smear past the lip line
            using var s = Paint.Blurred(color.WithAlpha(190), 4);
            // Spans x 274 to 308 before blurring, past the lip corner at 298 but short of the
            // layer's right edge at 312.
            c.DrawOval(new SKRect(Mouth.X + 18, Mouth.Y - 4, Mouth.X + 52, Mouth.Y + 20), s);
        }
    }

    public static byte[] LipLayer(Look l) => Layer(LipRect, c => DrawLipsInto(c, Looks.Col(l.Lip), l.LipGloss, l.LipHurt));

    public static byte[] CheekLayer(Look l) => Layer(CheekRect, c =>
    {
        var col = Looks.Col(l.Cheek);
        // The same cheek centres as the blush in BaseFace, 106 pixels either side of the middle at
        // 256.
        foreach (var x in new[] { 150f, 362f })
        {
            if (l.CheekHurt)
            {
                // hard-edged circles read as a bad pick from across the track
                using var hard = Paint.Fill(col.WithAlpha(220));
                c.DrawCircle(x, 328, 34, hard);
                using var streak = Paint.Stroke(Paint.Darker(col, 0.3f).WithAlpha(200), 7);
                c.DrawLine(x - 40, 300, x + 30, 360, streak);
            }
            else
            {
                // The colour fades out at radius 50, inside the oval's half width of 56, so no
                // edge shows at the sides.
                using var soft = Paint.Radial(new SKPoint(x, 326), 50, new[] { col.WithAlpha(200), col.WithAlpha(120), col.WithAlpha(0) }, new[] { 0f, 0.5f, 1f });
                c.DrawOval(new SKRect(x - 56, 290, x + 56, 366), soft);
                using var shine = Paint.Fill(new SKColor(255, 255, 255, 120));
                // The shine is shifted 14 pixels towards the middle of the face, to x 164 and 348.
                c.DrawCircle(x + (x < 256 ? 14 : -14), 312, 5, shine);
            }
        }
    });

    public static byte[] EyeMakeupLayer(Look l) => Layer(EyeMakeupRect, c =>
    {
        // A look without eye shadow would be painted in opaque black; Generator avoids this by
        // calling the method only when EyeShadow is set.
        var col = Looks.Col(l.EyeShadow ?? 0xFF000000);
        foreach (var (e, left) in new[] { (EyeL, true), (EyeR, false) })
        {
            c.Save();
            // Keeps the shadow off the eyeball by clipping the eye shape out. The clip is lifted
            // before the lash and wing are drawn, since the lash crosses the eye's edge.
            c.ClipPath(EyeShape(e), SKClipOperation.Difference, true);
            using (var shadow = Paint.Radial(new SKPoint(e.X, e.Y - 14), 50, new[] { col.WithAlpha(245), col.WithAlpha(190), col.WithAlpha(0) }, new[] { 0f, 0.6f, 1f }))
                c.DrawOval(new SKRect(e.X - 50, e.Y - 62, e.X + 50, e.Y + 12), shadow);
            c.Restore();
            // The lash is drawn again because the shadow would otherwise cover the one in the base
            // face.
            DrawLash(c, e, left);
            using var wing = Paint.Stroke(new SKColor(30, 14, 26), 5);
            var tip = left ? e.X - EyeRx - 2 : e.X + EyeRx + 2;
            var dir = left ? -1 : 1;
            c.DrawLine(tip, e.Y + 2, tip + dir * 18, e.Y - 10, wing);
            // The seed depends only on the look and the eye, so reruns place the sparkles alike
            // while the two eyes differ: look 3 uses 3 * 31 + 1 = 94 and 95.
            Paint.Sparkles(c, new Random(l.Number * 31 + (left ? 1 : 2)), new SKRect(e.X - 36, e.Y - 52, e.X + 36, e.Y - 30), 3, Paint.Lighter(col, 0.5f).WithAlpha(200), 7);
        }
    });

    public static byte[] EyeballLayer(Look l) => Layer(EyeballRect, c =>
    {
        // DrawIris also paints the base face, so the new iris covers the old one exactly. The
        // fallback colour is used only when the look has no iris colour.
        foreach (var e in new[] { EyeL, EyeR }) DrawIris(c, e, Looks.Col(l.Iris ?? 0xFF784830));
    });

    /// <summary>Draws in face coordinates and crops to the layer rectangle.</summary>
    private static byte[] Layer(SKRectI r, Action<SKCanvas> draw) => Paint.Png(r.Width, r.Height, c =>
    {
        // Moves the rectangle's corner to the canvas origin: in the eye makeup layer, face point
        // (118, 166) lands on (0, 0). Whatever falls outside the rectangle is lost.
        c.Translate(-r.Left, -r.Top);
        draw(c);
    });
}
