/*
 * Renders pictures with SkiaSharp and turns them into PNG bytes. Png makes a bitmap, hands its
 * canvas to a callback and passes the result to Encode; the colour, paint, path and glossy-shape
 * helpers are what such callbacks draw with. Encode works at once or, between BeginDeferring and
 * EndDeferring, on worker tasks kept in the shared Pending table. In that mode the caller gets an
 * empty array as a token and must pass it to Resolve before EndDeferring empties the table.
 */
using SkiaSharp;

namespace Pelmora.Content;

/// <summary>Small drawing vocabulary over SkiaSharp so the art code reads as shapes, not API calls.</summary>
internal static class Paint
{
    private static readonly string FontDir = "/usr/share/fonts/truetype/dejavu/";
    private static SKTypeface? _bold;
    private static SKTypeface? _regular;

    public static SKTypeface Bold => _bold ??= Load("DejaVuSans-Bold.ttf");
    public static SKTypeface Regular => _regular ??= Load("DejaVuSans.ttf");

    private static SKTypeface Load(string file)
    {
        var path = Path.Combine(FontDir, file);
        // A missing font file falls back to SkiaSharp's default typeface: text is still drawn, but
        // glyph shapes and measured widths can then differ between machines.
        return File.Exists(path) ? SKTypeface.FromFile(path) : SKTypeface.Default;
    }

    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        // Sets the pixels to alpha 0, so whatever a callback leaves undrawn encodes as
        // transparent.
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// <summary>Draws into a fresh canvas and returns the PNG bytes (fixed encoder settings).</summary>
    public static byte[] Png(int w, int h, Action<SKCanvas> draw)
    {
        using var bmp = NewBitmap(w, h);
        using (var canvas = new SKCanvas(bmp)) draw(canvas);
        return Encode(bmp);
    }

    public static byte[] Encode(SKBitmap bmp)
    {
        if (!_deferring) return EncodeNow(bmp);
        // Compression is most of the tool's time and each picture is independent: encode a copy on a worker and
        // hand back a placeholder that Resolve swaps for the bytes (the same bytes, so the output never changes).
        var copy = bmp.Copy() ?? throw new InvalidOperationException("could not copy a picture for encoding");
        // Must be a new array per call: Pending finds tokens by reference, so a shared empty array
        // would make the second Add throw on a duplicate key.
        var token = new byte[0];
        // Blocks the drawing thread once ProcessorCount * 2 encodes are unfinished; with 8
        // processors the 17th waits. The finally block below returns the slot even when encoding
        // throws, or the slots would run out.
        InFlight.Wait();
        var task = Task.Run(() =>
        {
            try { return EncodeNow(copy); }
            finally
            {
                copy.Dispose();
                InFlight.Release();
            }
        });
        lock (Pending) Pending.Add(token, task);
        return token;
    }

    /// <summary>While deferring, <see cref="Encode"/> answers placeholders; <see cref="Resolve"/> gives the real bytes.</summary>
    public static void BeginDeferring() => _deferring = true;

    /// <summary>The encoded bytes for a placeholder (waiting for its worker), or the bytes themselves.</summary>
    public static byte[] Resolve(byte[] maybeToken)
    {
        Task<byte[]>? task;
        // The lock covers just the lookup. Waiting for the worker happens outside it, so another
        // thread can still register pictures meanwhile.
        lock (Pending)
        {
            if (!Pending.TryGetValue(maybeToken, out task)) return maybeToken;
        }

        // GetResult rethrows the worker's own exception, not an AggregateException. The entry
        // stays in the table, so resolving a token again gives the same array.
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Tokens not resolved before this call are lost: afterwards Resolve no longer finds them and
    /// returns the empty token itself.
    /// </summary>
    public static void EndDeferring()
    {
        _deferring = false;
        lock (Pending) Pending.Clear();
    }

    /// <summary>
    /// Keyed by array identity, since the tokens are all empty and their content cannot tell them
    /// apart. Encode, Resolve and EndDeferring lock this object before touching it.
    /// </summary>
    private static readonly Dictionary<byte[], Task<byte[]>> Pending = new(ReferenceEqualityComparer.Instance);
    // Bounds the pictures held in memory while they wait for a worker.
    private static readonly SemaphoreSlim InFlight = new(Environment.ProcessorCount * 2);
    private static bool _deferring;

    private static byte[] EncodeNow(SKBitmap bmp)
    {
        using var pixmap = bmp.PeekPixels();
        // The filters and compression level 9 are fixed because they shape the bytes, and the
        // tool's --check compares files byte for byte.
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9)) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    public static SKColor C(uint argb) => new(argb);

    /// <summary>
    /// Linear blend per channel, alpha included: t = 0 gives a, t = 1 gives b. The cast drops the
    /// fraction, so 0 and 255 at 0.5 give 127. Keep t within 0 to 1, or a channel can leave the
    /// byte range.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White, t);

    /// <summary>
    /// Blends towards a dark purple rather than black and keeps c's alpha. Lighter differs there:
    /// white is opaque, so a translucent colour gains alpha.
    /// </summary>
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(20, 10, 30, c.Alpha), t);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) =>
        new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// Only r's top and bottom steer the gradient, since both points share r.Left; a zero-width
    /// rectangle works too. Clamp carries the end colours on beyond r.
    /// </summary>
    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), new[] { top, bottom }, SKShaderTileMode.Clamp),
    };

    public static SKPaint Vertical(SKRect r, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The radius is held at 0.5 or more so that a tiny or zero size still gives a usable gradient.
    /// </summary>
    public static SKPaint Radial(SKPoint c, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, Math.Max(radius, 0.5f), new[] { inner, outer }, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float radius, SKColor[] colors, float[]? stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, Math.Max(radius, 0.5f), colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Blurred(SKColor c, float sigma) => new()
    {
        Color = c, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>A glossy candy shape: soft drop shadow, vertical gradient body, darker rim, white sheen on top.</summary>
    public static void GlossyRoundRect(SKCanvas c, SKRect r, float radius, SKColor baseColor, float shadow = 6, bool sheen = true)
    {
        // One number sets both drop and blur: a shadow of 6 lies 6 lower with a sigma of 3.6. Zero
        // or less skips it.
        if (shadow > 0)
        {
            using var sp = Blurred(new SKColor(40, 10, 60, 90), shadow * 0.6f);
            c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + shadow, r.Right - 1, r.Bottom + shadow), radius, radius, sp);
        }
        using (var rim = Fill(Darker(baseColor, 0.28f)))
            c.DrawRoundRect(r, radius, radius, rim);
        // Inset 3 at the sides, 2 above and 5 below, so the darker rim shows thickest at the
        // bottom.
        var inner = new SKRect(r.Left + 3, r.Top + 2, r.Right - 3, r.Bottom - 5);
        using (var body = Vertical(inner, Lighter(baseColor, 0.35f), Darker(baseColor, 0.05f)))
            c.DrawRoundRect(inner, Math.Max(radius - 3, 1), Math.Max(radius - 3, 1), body);
        if (sheen)
        {
            // The sheen ends 45% down the body. For a shape 60 high the body is 53 and the sheen
            // 20.85, as it starts 3 below the body's top.
            var gloss = new SKRect(inner.Left + radius * 0.35f, inner.Top + 3, inner.Right - radius * 0.35f, inner.Top + inner.Height * 0.45f);
            using var gp = Vertical(gloss, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 10));
            c.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, gp);
        }
    }

    public static void GlossyCircle(SKCanvas c, SKPoint center, float radius, SKColor baseColor, float shadow = 5)
    {
        if (shadow > 0)
        {
            using var sp = Blurred(new SKColor(40, 10, 60, 90), shadow * 0.6f);
            c.DrawCircle(center.X, center.Y + shadow, radius, sp);
        }
        using (var rim = Fill(Darker(baseColor, 0.3f))) c.DrawCircle(center, radius, rim);
        // The gradient is centred up and left of the middle, so light seems to come from there.
        // The body's 0.92 radius leaves 8% as rim: 12 units at radius 150.
        using (var body = Radial(new SKPoint(center.X - radius * 0.3f, center.Y - radius * 0.35f), radius * 1.4f, Lighter(baseColor, 0.45f), Darker(baseColor, 0.1f)))
            c.DrawCircle(center, radius * 0.92f, body);
        using var gp = Vertical(new SKRect(0, center.Y - radius * 0.85f, 0, center.Y), new SKColor(255, 255, 255, 170), new SKColor(255, 255, 255, 0));
        c.DrawOval(new SKRect(center.X - radius * 0.55f, center.Y - radius * 0.82f, center.X + radius * 0.45f, center.Y - radius * 0.1f), gp);
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        var p = new SKPath();
        var s = size / 2f;
        // Starts at the bottom tip, climbs the left lobe to the notch and mirrors back on the
        // right. With size 40, s is 20: the tip lies 19 below cy and the notch 9 above.
        p.MoveTo(cx, cy + s * 0.95f);
        p.CubicTo(cx - s * 1.35f, cy + s * 0.05f, cx - s * 1.05f, cy - s * 1.05f, cx, cy - s * 0.45f);
        p.CubicTo(cx + s * 1.05f, cy - s * 1.05f, cx + s * 1.35f, cy + s * 0.05f, cx, cy + s * 0.95f);
        p.Close();
        return p;
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotDeg = -90)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Corners alternate outer and inner, 180 / points degrees apart: 36 for five points,
            // ten corners in all. As y grows downwards, the default -90 puts the first tip at the
            // top.
            var a = (rotDeg + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    public static SKPath Diamond(float cx, float cy, float w, float h)
    {
        var p = new SKPath();
        p.MoveTo(cx - w * 0.5f, cy - h * 0.15f);
        p.LineTo(cx - w * 0.28f, cy - h * 0.45f);
        p.LineTo(cx + w * 0.28f, cy - h * 0.45f);
        p.LineTo(cx + w * 0.5f, cy - h * 0.15f);
        p.LineTo(cx, cy + h * 0.5f);
        p.Close();
        return p;
    }

    public static void GlossyPath(SKCanvas c, SKPath path, SKColor baseColor, float shadow = 5, float outline = 4)
    {
        // Bounds also takes in curve control points, so it can exceed the visible shape: a Heart
        // of size 40 is 54 wide here. The gradient and the gloss are placed by this box.
        var b = path.Bounds;
        if (shadow > 0)
        {
            using var sp = Blurred(new SKColor(40, 10, 60, 90), shadow * 0.6f);
            c.Save(); c.Translate(0, shadow); c.DrawPath(path, sp); c.Restore();
        }
        using (var body = Radial(new SKPoint(b.MidX - b.Width * 0.2f, b.MidY - b.Height * 0.25f), Math.Max(b.Width, b.Height) * 0.85f, Lighter(baseColor, 0.45f), Darker(baseColor, 0.12f)))
            c.DrawPath(path, body);
        if (outline > 0)
            using (var st = Stroke(Darker(baseColor, 0.35f), outline)) c.DrawPath(path, st);
        // The clip keeps the gloss oval inside the path. Save and Restore bracket it so that the
        // caller's later drawing is not clipped.
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using var gp = Vertical(new SKRect(b.Left, b.Top, b.Right, b.MidY), new SKColor(255, 255, 255, 140), new SKColor(255, 255, 255, 0));
        c.DrawOval(new SKRect(b.Left + b.Width * 0.12f, b.Top + b.Height * 0.04f, b.Right - b.Width * 0.3f, b.MidY - b.Height * 0.02f), gp);
        c.Restore();
    }

    /// <summary>Bold text with a dark outline and a soft shadow, centred on (cx, baseline).</summary>
    public static void OutlinedText(SKCanvas c, string text, float cx, float baseline, float size, SKColor fill, SKColor outline, float outlineWidth, SKColor? fill2 = null)
    {
        using var font = new SKFont(Bold, size) { Edging = SKFontEdging.Antialias, Subpixel = false, Hinting = SKFontHinting.None };
        var width = font.MeasureText(text);
        var x = cx - width / 2;
        using (var sh = new SKPaint { IsAntialias = true, Color = new SKColor(40, 0, 50, 110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.05f) })
            c.DrawText(text, x, baseline + size * 0.07f, font, sh);
        // The stroke straddles the glyph edges and the fill drawn last covers its inner half, so
        // an outlineWidth of 12 shows as about 6.
        using (var st = new SKPaint { IsAntialias = true, Color = outline, Style = SKPaintStyle.Stroke, StrokeWidth = outlineWidth, StrokeJoin = SKStrokeJoin.Round })
            c.DrawText(text, x, baseline, font, st);
        var top = baseline - size * 0.8f;
        // fill2 is the colour at the top of the letters and fill the one at the baseline; passing
        // the same colour twice gives flat text.
        using var fp = Vertical(new SKRect(x, top, x + width, baseline), fill2 ?? Lighter(fill, 0.4f), fill);
        c.DrawText(text, x, baseline, font, fp);
    }

    public static void PlainText(SKCanvas c, string text, float cx, float baseline, float size, SKColor color, bool bold = true)
    {
        using var font = new SKFont(bold ? Bold : Regular, size) { Edging = SKFontEdging.Antialias, Subpixel = false, Hinting = SKFontHinting.None };
        var width = font.MeasureText(text);
        using var p = Fill(color);
        c.DrawText(text, cx - width / 2, baseline, font, p);
    }

    /// <summary>Scattered soft sparkles; the random source is the caller's so the result is repeatable.</summary>
    public static void Sparkles(SKCanvas c, Random rng, SKRect area, int count, SKColor color, float maxSize)
    {
        for (var i = 0; i < count; i++)
        {
            // The random calls run in the order x, y, size, star brightness. Adding, dropping or
            // reordering one changes the later sparkles and whatever the caller draws from the
            // same rng afterwards.
            var x = area.Left + (float)rng.NextDouble() * area.Width;
            var y = area.Top + (float)rng.NextDouble() * area.Height;
            var s = maxSize * (0.3f + 0.7f * (float)rng.NextDouble());
            using var glow = Radial(new SKPoint(x, y), s, color, color.WithAlpha(0));
            c.DrawCircle(x, y, s, glow);
            using var star = Fill(new SKColor(255, 255, 255, (byte)(160 + rng.Next(90))));
            c.DrawPath(Star(x, y, s * 0.6f, s * 0.14f, 4, 0), star);
        }
    }
}
