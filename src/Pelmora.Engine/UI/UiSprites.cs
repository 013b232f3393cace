using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.UI;

/// <summary>
/// Procedural UI art, made once and cached: white, anti-aliased shapes meant to be tinted by an
/// image's colour, nine-sliced where they stretch, so panels and buttons look soft at any size.
/// </summary>
public static class UiSprites
{
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly object Gate = new();

    /// <summary>A rounded rectangle; nine-slice with the corners kept.</summary>
    public static Sprite RoundedRect(int radius = 32) => Get($"round{radius}", () =>
    {
        var size = radius * 2 + 8;
        var tex = Paint(size, size, (x, y) => Coverage(RoundedBoxDistance(x, y, size, size, radius)), (_, _) => 1f);
        return Sliced(tex, radius + 2, radius + 2);
    });

    /// <summary>
    /// A glossy button face: lighter at the top with a soft highlight band and a darker lip at the
    /// bottom, all in greys so any tint shows through.
    /// </summary>
    public static Sprite GlossyButton(int radius = 40) => Get($"gloss{radius}", () =>
    {
        var w = radius * 2 + 16;
        var h = 128;
        var tex = Paint(w, h, (x, y) => Coverage(RoundedBoxDistance(x, y, w, h, radius)), (x, y) =>
        {
            var t = y / (h - 1f);
            var shade = 1f - 0.16f * t;
            // Highlight band over the upper part, fading out towards the middle.
            var inner = -RoundedBoxDistance(x, y, w, h, radius);
            if (t < 0.46f && inner > 5f) shade = MathF.Min(1f, shade + 0.10f * (1f - t / 0.46f));
            // A darker lip along the bottom edge gives the face some thickness.
            if (t > 0.86f) shade -= 0.14f * ((t - 0.86f) / 0.14f);
            // A faint inner rim keeps light faces apart from light backgrounds.
            if (inner < 3f) shade -= 0.08f * (1f - inner / 3f);
            return shade;
        });
        return Sliced(tex, radius + 4, h / 2 - 2);
    });

    /// <summary>A pill (fully rounded ends); nine-slice so it stretches to any width.</summary>
    public static Sprite Pill(int height = 64) => Get($"pill{height}", () =>
    {
        var r = height / 2;
        var w = height + 8;
        var tex = Paint(w, height, (x, y) => Coverage(RoundedBoxDistance(x, y, w, height, r)), (_, _) => 1f);
        return Sliced(tex, r + 1, r - 1);
    });

    /// <summary>A filled disc.</summary>
    public static Sprite Circle(int size = 128) => Get($"circle{size}", () =>
    {
        var c = size / 2f;
        var tex = Paint(size, size, (x, y) => Coverage(Vector2.Distance(new Vector2(x, y), new Vector2(c, c)) - (c - 1f)), (_, _) => 1f);
        return Sprite.Create(tex, "ui-circle");
    });

    /// <summary>A ring of the given thickness (as a fraction of the radius), for countdown dials.</summary>
    public static Sprite Ring(int size = 128, float thickness = 0.22f) => Get($"ring{size}_{thickness}", () =>
    {
        var c = size / 2f;
        var outer = c - 1f;
        var inner = outer * (1f - thickness);
        var tex = Paint(size, size, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(c, c));
            return Coverage(d - outer) * Coverage(inner - d);
        }, (_, _) => 1f);
        return Sprite.Create(tex, "ui-ring");
    });

    /// <summary>A vertical gradient from white at the top to <paramref name="bottomShade"/> grey.</summary>
    public static Sprite VerticalGradient(float bottomShade = 0.7f) => Get($"grad{bottomShade}", () =>
    {
        var tex = Paint(4, 128, (_, _) => 1f, (_, y) => 1f - (1f - bottomShade) * (y / 127f));
        return Sprite.Create(tex, "ui-gradient");
    });

    /// <summary>A blurred rounded rectangle to lay under panels as a soft drop shadow.</summary>
    public static Sprite SoftShadow(int radius = 32, int blur = 24) => Get($"shadow{radius}_{blur}", () =>
    {
        var size = (radius + blur) * 2 + 8;
        var tex = Paint(size, size, (x, y) =>
        {
            var d = RoundedBoxDistance(x - blur, y - blur, size - blur * 2, size - blur * 2, radius);
            var t = Mathf.Clamp01(1f - (d + blur * 0.35f) / blur);
            return t * t * (3f - 2f * t) * 0.55f;
        }, (_, _) => 0f);
        return Sliced(tex, radius + blur + 2, radius + blur + 2);
    });

    /// <summary>A check mark stroke.</summary>
    public static Sprite CheckMark(int size = 96) => Get($"check{size}", () =>
    {
        var a = new Vector2(size * 0.2f, size * 0.52f);
        var b = new Vector2(size * 0.42f, size * 0.74f);
        var c = new Vector2(size * 0.82f, size * 0.28f);
        var half = size * 0.075f;
        var tex = Paint(size, size, (x, y) =>
        {
            var p = new Vector2(x, y);
            var d = MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c)) - half;
            return Coverage(d);
        }, (_, _) => 1f);
        return Sprite.Create(tex, "ui-check");
    });

    /// <summary>A plain white square (flat colour with a texture, for tinting).</summary>
    public static Sprite White() => Get("white", () => Sprite.Create(Texture2D.Solid(4, 4, new Color32(255, 255, 255, 255), "ui-white"), "ui-white"));

    private static Sprite Get(string key, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var s) && !s.Texture.IsDisposed) return s;
            s = make();
            Cache[key] = s;
            return s;
        }
    }

    private static Sprite Sliced(Texture2D tex, float horizontalBorder, float verticalBorder) =>
        new(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f,
            new Vector4(horizontalBorder, verticalBorder, horizontalBorder, verticalBorder), tex.Name);

    /// <summary>Renders alpha and grey shade per pixel, sampling pixel centres; y runs down from the top row.</summary>
    private static Texture2D Paint(int w, int h, Func<float, float, float> alpha, Func<float, float, float> shade)
    {
        var tex = new Texture2D(w, h, $"ui-{w}x{h}") { FilterMode = FilterMode.Bilinear };
        var px = tex.Pixels;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var fx = x + 0.5f;
            var fy = y + 0.5f;
            var a = Mathf.Clamp01(alpha(fx, fy));
            var s = Mathf.Clamp01(shade(fx, fy));
            var g = (byte)MathF.Round(s * 255f);
            px[y * w + x] = new Color32(g, g, g, (byte)MathF.Round(a * 255f));
        }

        tex.Apply();
        return tex;
    }

    private static float Coverage(float signedDistance) => Mathf.Clamp01(0.5f - signedDistance);

    /// <summary>Signed distance to a rounded box filling a w×h area (negative inside).</summary>
    private static float RoundedBoxDistance(float x, float y, float w, float h, float r)
    {
        var px = MathF.Abs(x - w / 2f) - (w / 2f - r - 1f);
        var py = MathF.Abs(y - h / 2f) - (h / 2f - r - 1f);
        var ox = MathF.Max(px, 0f);
        var oy = MathF.Max(py, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(px, py), 0f) - r;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }
}
