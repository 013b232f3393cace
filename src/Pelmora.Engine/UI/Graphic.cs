using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. The final colour is <see cref="Color"/> × the draw component's
/// tint × the alpha of enclosing canvas groups.
/// </summary>
public abstract class Graphic : Behaviour
{
    private CanvasRenderer? _canvasRenderer;
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the element can be the target of a tap.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"{GameObject.Name} has no RectTransform");

    public CanvasRenderer CanvasRenderer
    {
        get
        {
            if (!IsAlive(_canvasRenderer)) _canvasRenderer = GetComponent<CanvasRenderer>() ?? GameObject.AddComponent<CanvasRenderer>();
            return _canvasRenderer!;
        }
    }

    /// <summary>The canvas that draws this graphic.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Texture the graphic samples; null draws flat colour.</summary>
    public virtual Texture2D? MainTexture => null;

    protected override void Awake()
    {
        _ = CanvasRenderer;
    }

    /// <summary>Fades the tint (not the graphic's own colour) to a colour, as button states do.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var current = CanvasRenderer.GetColor();
        if (!useAlpha) target = target with { A = current.A };
        CanvasRenderer.FadeTo(target, duration, ignoreTimeScale);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CanvasRenderer.FadeTo(CanvasRenderer.GetColor() with { A = alpha }, duration, ignoreTimeScale);

    /// <summary>Fills <paramref name="vb"/> with the graphic's triangles in local rectangle space.</summary>
    protected internal abstract void Populate(UiVertexBuffer vb);

    /// <summary>Draws the graphic; text overrides this to go through the font path.</summary>
    internal virtual void Render(UiRenderContext ctx, float groupAlpha)
    {
        var tint = FinalColor(groupAlpha);
        if (tint.A <= 0.001f) return;
        var vb = ctx.Buffer;
        vb.Clear();
        Populate(vb);
        if (vb.Count == 0) return;
        ctx.Emit(MainTexture, vb.Vertices, Transform.LocalToWorldMatrix, tint);
    }

    internal Color FinalColor(float groupAlpha)
    {
        var c = _color * CanvasRenderer.GetColor();
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>True when a canvas-space point is over this graphic.</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => Transform is RectTransform rt && rt.ContainsWorldPoint(canvasPoint);
}
