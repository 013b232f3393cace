using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.UI;

/// <summary>
/// Draws a sprite (or flat colour) in its rectangle: stretched, nine-sliced by the sprite's border, or
/// partly filled (horizontal, vertical, radial) for bars and countdown rings.
/// </summary>
public class Image : Graphic
{
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial360 = 4,
    }

    public enum OriginHorizontal { Left = 0, Right = 1 }

    public enum OriginVertical { Bottom = 0, Top = 1 }

    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public Type ImageType { get; set; } = Type.Simple;

    public FillMethod FillMethodType { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts: for horizontal 0 left / 1 right, vertical 0 bottom / 1 top, radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>Design units per sprite pixel times this; lets a sliced sprite's corners be drawn larger or smaller.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public override Texture2D? MainTexture => Sprite?.Texture;

    /// <summary>
    /// A soft shadow drawn under the image (nine-sliced, usually <see cref="UiSprites.SoftShadow"/>); being part
    /// of the image, it moves, scales, fades and hides with it.
    /// </summary>
    public Sprite? ShadowSprite { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>Shadow offset in design units (x right, y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, 10);

    /// <summary>How far the shadow reaches past each edge, in design units.</summary>
    public float ShadowSpread { get; set; } = 18f;

    internal override void Render(UiRenderContext ctx, float groupAlpha)
    {
        if (ShadowSprite is not null && Transform is RectTransform rt)
        {
            var tint = FinalColor(groupAlpha);
            var shadow = ShadowColor with { A = ShadowColor.A * tint.A };
            if (shadow.A > 0.001f)
            {
                var r = rt.Rect;
                var s = ShadowSpread;
                var area = new Rect(r.X - s + ShadowOffset.X, r.Y - s - ShadowOffset.Y, r.Width + 2 * s, r.Height + 2 * s);
                var vb = ctx.Buffer;
                vb.Clear();
                var u = ShadowSprite.UvRect;
                PopulateSliced(vb, area, new Vector4(u.X, u.Y, u.X + u.Width, u.Y + u.Height), ShadowSprite);
                ctx.Emit(ShadowSprite.Texture, vb.Vertices, Transform.LocalToWorldMatrix, shadow);
            }
        }

        base.Render(ctx, groupAlpha);
    }

    /// <summary>Sizes the element to the sprite's pixel size (one design unit per pixel at 100 pixels per unit).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || Transform is not RectTransform rt) return;
        var k = 100f / Sprite.PixelsPerUnit;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Rect.Width * k, Sprite.Rect.Height * k);
    }

    protected internal override void Populate(UiVertexBuffer vb)
    {
        if (Transform is not RectTransform rt) return;
        var r = rt.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var uv = SpriteUv();
        switch (ImageType)
        {
            case Type.Sliced when Sprite is not null && Sprite.HasBorder:
                PopulateSliced(vb, r, uv, Sprite);
                break;
            case Type.Filled:
                PopulateFilled(vb, AspectRect(r), uv);
                break;
            default:
                vb.AddQuad(AspectRect(r), uv, Color.White);
                break;
        }
    }

    /// <summary>(u0, v0, u1, v1) of the sprite, v0 the top.</summary>
    private Vector4 SpriteUv()
    {
        if (Sprite is null) return new Vector4(0, 0, 1, 1);
        var u = Sprite.UvRect;
        return new Vector4(u.X, u.Y, u.X + u.Width, u.Y + u.Height);
    }

    /// <summary>The largest rectangle of the sprite's aspect inside <paramref name="r"/>, placed by the pivot.</summary>
    private Rect AspectRect(Rect r)
    {
        if (!PreserveAspect || Sprite is null || Sprite.Rect.Height <= 0 || Transform is not RectTransform rt) return r;
        var aspect = Sprite.Rect.Width / Sprite.Rect.Height;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * rt.Pivot.X, r.Y, w, r.Height);
        }

        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * rt.Pivot.Y, r.Width, h);
    }

    private void PopulateSliced(UiVertexBuffer vb, Rect r, Vector4 uv, Sprite s)
    {
        var b = s.Border; // left, top, right, bottom in sprite pixels
        var k = 100f / s.PixelsPerUnit * PixelsPerUnitMultiplier;
        float l = b.X * k, t = b.Y * k, rr = b.Z * k, bt = b.W * k;
        // Corners larger than the rectangle shrink together so the shape stays rounded, not overlapped.
        var sx = l + rr > r.Width ? r.Width / (l + rr) : 1f;
        var sy = t + bt > r.Height ? r.Height / (t + bt) : 1f;
        l *= sx;
        rr *= sx;
        t *= sy;
        bt *= sy;

        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - rr, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMax, r.YMax - t, r.YMin + bt, r.YMin }; // top to bottom
        var tw = s.Texture.Width;
        var th = s.Texture.Height;
        Span<float> us = stackalloc float[] { uv.X, uv.X + b.X / tw, uv.Z - b.Z / tw, uv.Z };
        Span<float> vs = stackalloc float[] { uv.Y, uv.Y + b.Y / th, uv.W - b.W / th, uv.W };
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var rect = Rect.MinMax(xs[col], ys[row + 1], xs[col + 1], ys[row]);
            vb.AddQuad(rect, new Vector4(us[col], vs[row], us[col + 1], vs[row + 1]), Color.White);
        }
    }

    private void PopulateFilled(UiVertexBuffer vb, Rect r, Vector4 uv)
    {
        var f = _fillAmount;
        if (f <= 0f) return;
        switch (FillMethodType)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * f;
                var du = (uv.Z - uv.X) * f;
                if (FillOrigin == (int)OriginHorizontal.Right)
                    vb.AddQuad(new Rect(r.XMax - w, r.Y, w, r.Height), new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W), Color.White);
                else
                    vb.AddQuad(new Rect(r.X, r.Y, w, r.Height), new Vector4(uv.X, uv.Y, uv.X + du, uv.W), Color.White);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * f;
                var dv = (uv.W - uv.Y) * f;
                if (FillOrigin == (int)OriginVertical.Top)
                    vb.AddQuad(new Rect(r.X, r.YMax - h, r.Width, h), new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv), Color.White);
                else
                    vb.AddQuad(new Rect(r.X, r.Y, r.Width, h), new Vector4(uv.X, uv.W - dv, uv.Z, uv.W), Color.White);
                break;
            }
            default:
                PopulateRadial(vb, r, uv, f);
                break;
        }
    }

    /// <summary>
    /// A pie from the centre, swept from the origin edge. Working in the unit square, the boundary
    /// between corners is straight, so splitting the sweep at the corners gives exact triangles.
    /// </summary>
    private void PopulateRadial(UiVertexBuffer vb, Rect r, Vector4 uv, float f)
    {
        var sweep = 360f * f;
        var startDeg = FillOrigin switch
        {
            (int)Origin360.Right => 0f,
            (int)Origin360.Top => 90f,
            (int)Origin360.Left => 180f,
            _ => 270f,
        };
        var dir = FillClockwise ? -1f : 1f;
        var centre = Corner(r, uv, Vector2.Zero);
        Span<float> breaks = stackalloc float[8];
        var n = 0;
        breaks[n++] = 0f;
        for (var c = 45f; c < 360f; c += 90f)
            if (c < sweep) breaks[n++] = c;
        breaks[n++] = sweep;
        for (var i = 0; i + 1 < n; i++)
        {
            var a = Corner(r, uv, OnSquare(startDeg + dir * breaks[i]));
            var b = Corner(r, uv, OnSquare(startDeg + dir * breaks[i + 1]));
            if (FillClockwise) vb.AddTriangle(centre, a, b);
            else vb.AddTriangle(centre, b, a);
        }
    }

    private static Vector2 OnSquare(float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    /// <summary>A point of the unit square (-1..1, y up) as a vertex of the rectangle with matching UV.</summary>
    private static UiVertex Corner(Rect r, Vector4 uv, Vector2 unit)
    {
        var fx = (unit.X + 1f) / 2f;
        var fy = (unit.Y + 1f) / 2f;
        var pos = new Vector2(r.X + fx * r.Width, r.Y + fy * r.Height);
        var tex = new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.W + (uv.Y - uv.W) * fy);
        return new UiVertex(pos, tex, Color.White);
    }
}
