using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;

namespace Pelmora.Sdk.Bridge;

/// <summary>
/// A short message near the bottom of the view: fades in, holds, fades out, then hides its object. It draws
/// itself (a dark pill with the text) so the bridge layer needs no screen of the game.
/// </summary>
public class Toast : Behaviour, IDrawLayer
{
    public const float FadeIn = 0.35f;
    public const float Hold = 1.5f;
    public const float FadeOut = 0.35f;

    public static Toast? instance;

    private Sequence? _sequence;

    /// <summary>The text shown (the toast's text component).</summary>
    public string textToast = "";

    /// <summary>Opacity of the whole toast (its canvas group).</summary>
    public float canvasGroupImage;

    public RenderPass Pass => RenderPass.Ui;

    public int Order => 30000;

    public bool Visible => IsActiveAndEnabled && canvasGroupImage > 0.001f;

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    protected override void OnEnable() => RenderQueue.Register(this);

    protected override void OnDisable() => RenderQueue.Unregister(this);

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        RenderQueue.Unregister(this);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnShow(string content)
    {
        GameObject.SetActive(true);
        textToast = content ?? "";
        canvasGroupImage = 0f;
        _sequence?.Kill();
        // Unscaled, so a toast shown while the game is paused still comes and goes.
        _sequence = Tweens.Sequence()
            .Append(Tweens.To(() => canvasGroupImage, a => canvasGroupImage = a, 1f, FadeIn))
            .AppendInterval(Hold)
            .Append(Tweens.To(() => canvasGroupImage, a => canvasGroupImage = a, 0f, FadeOut))
            .AppendCallback(() =>
            {
                if (!IsDestroyed) GameObject.SetActive(false);
            })
            .SetUpdate(true)
            .SetTarget(this);
    }

    public void Draw(IGraphics g)
    {
        var size = MathF.Max(14f, g.Height * 0.022f);
        var font = Fonts.Regular;
        var text = g.MeasureText(font, textToast, size, 1f);
        var pad = size * 0.8f;
        var w = MathF.Min(g.Width * 0.9f, text.X + pad * 2);
        var h = text.Y + pad;
        var x = (g.Width - w) / 2f;
        var y = g.Height * 0.8f - h / 2f;
        var back = new Color(0.1f, 0.08f, 0.12f, 0.82f * canvasGroupImage).ToColor32();
        Span<Vertex2D> quad = stackalloc Vertex2D[6];
        Quad(quad, x, y, w, h, back);
        g.DrawTriangles(null, quad);
        g.DrawText(font, textToast, new Vector2(x + (w - text.X) / 2f, y + (h - text.Y) / 2f), size, 1f, Color.White.WithAlpha(canvasGroupImage));
    }

    internal static void Quad(Span<Vertex2D> v, float x, float y, float w, float h, Color32 c)
    {
        v[0] = new Vertex2D(new Vector2(x, y), Vector2.Zero, c);
        v[1] = new Vertex2D(new Vector2(x, y + h), new Vector2(0, 1), c);
        v[2] = new Vertex2D(new Vector2(x + w, y + h), Vector2.One, c);
        v[3] = new Vertex2D(new Vector2(x, y), Vector2.Zero, c);
        v[4] = new Vertex2D(new Vector2(x + w, y + h), Vector2.One, c);
        v[5] = new Vertex2D(new Vector2(x + w, y), new Vector2(1, 0), c);
    }
}
