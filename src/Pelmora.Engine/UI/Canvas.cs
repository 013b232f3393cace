using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.UI;

/// <summary>
/// A screen-space canvas: draws its tree of graphics in the UI pass, ordered by <see cref="SortingOrder"/>.
/// Disabling the component switches drawing (and tapping) off while the objects keep running.
/// A canvas inside another one draws with its parent unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Behaviour, IDrawLayer
{
    private int _sortingOrder;

    public int SortingOrder
    {
        get => IsRootCanvas || OverrideSorting ? _sortingOrder : RootCanvas._sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>A nested canvas that draws as its own layer with its own sorting order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The camera the canvas is bound to (screen-space canvases draw the same either way).</summary>
    public Camera? WorldCamera { get; set; }

    public bool IsRootCanvas => ParentCanvas() is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas(); p is not null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>Design units to pixels.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.GetComponent<CanvasScaler>();
            return scaler is not null && scaler.Enabled ? scaler.ScaleFactor : 1f;
        }
    }

    /// <summary>Canvas size in design units.</summary>
    public Vector2 Size
    {
        get
        {
            var s = RootCanvas.ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    public RenderPass Pass => RenderPass.Ui;

    public int Order => SortingOrder;

    /// <summary>Drawn as a layer of its own: root canvases and nested ones that override sorting, all the way up enabled.</summary>
    public bool Visible
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            if (IsRootCanvas) return true;
            if (!OverrideSorting) return false;
            for (var p = ParentCanvas(); p is not null; p = p.ParentCanvas())
                if (!p.Enabled) return false;
            return true;
        }
    }

    protected override void Awake()
    {
        if (Transform is not RectTransform) Log.Warning($"canvas {GameObject.Name} has no RectTransform; it draws nothing");
        PrepareRoot();
    }

    // Registered once and kept while switched off (Visible is false then): a screen shown again keeps its
    // place among canvases of the same sorting order instead of jumping to the top.
    protected override void OnEnable() => RenderQueue.Register(this);

    protected override void OnDestroy() => RenderQueue.Unregister(this);

    protected override void Update() => PrepareRoot();

    /// <summary>Fits a root canvas's rectangle to the screen so anchored children find their edges.</summary>
    internal void PrepareRoot()
    {
        if (!IsRootCanvas || Transform is not RectTransform rt) return;
        var s = Size;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = s;
    }

    public void Draw(IGraphics graphics)
    {
        if (Transform is not RectTransform) return;
        var root = RootCanvas;
        root.PrepareRoot();
        var ctx = new UiRenderContext(graphics, root);
        DrawNode(ctx, Transform, InheritedAlpha());
    }

    private float InheritedAlpha()
    {
        var a = 1f;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            a *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }

        return a;
    }

    private void DrawNode(UiRenderContext ctx, Transform t, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (!ReferenceEquals(t, Transform) && go.GetComponent<Canvas>() is { } nested)
        {
            if (!nested.Enabled || nested.OverrideSorting) return;
        }

        if (t is RectTransform rt) rt.RefreshLayout();
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup group && group.Enabled)
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }

        if (alpha <= 0.001f) return;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                try { g.Render(ctx, alpha); }
                catch (Exception e) { Log.Exception(e); }
            }
        }

        var mask = go.GetComponent<RectMask2D>();
        var clipped = mask is not null && mask.Enabled && t is RectTransform;
        if (clipped) ctx.Graphics.PushClip(ctx.PixelRect((RectTransform)t));
        try
        {
            var children = t.Children;
            for (var i = 0; i < children.Count; i++) DrawNode(ctx, children[i], alpha);
        }
        finally
        {
            if (clipped) ctx.Graphics.PopClip();
        }
    }

    /// <summary>The topmost raycast-target graphic under a pixel position, or null.</summary>
    internal Graphic? Raycast(Vector2 pixel)
    {
        if (Transform is not RectTransform) return null;
        var root = RootCanvas;
        root.PrepareRoot();
        var s = root.ScaleFactor;
        var canvasPoint = new Vector2(pixel.X / s - Screen.Width / s / 2f, Screen.Height / s / 2f - pixel.Y / s);
        var inverse = root.Transform.WorldToLocalMatrix;
        Matrix4x4.Invert(inverse, out var rootWorld);
        var worldPoint = Vector3.Transform(new Vector3(canvasPoint, 0), rootWorld);
        if (!BlocksFromParents()) return null;
        return RaycastNode(Transform, new Vector2(worldPoint.X, worldPoint.Y));
    }

    private bool BlocksFromParents()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }

        return true;
    }

    private Graphic? RaycastNode(Transform t, Vector2 world)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        if (!ReferenceEquals(t, Transform) && go.GetComponent<Canvas>() is { } nested)
        {
            if (!nested.Enabled || nested.OverrideSorting) return null;
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled && !group.BlocksRaycasts) return null;
        if (t is RectTransform rt) rt.RefreshLayout();

        var mask = go.GetComponent<RectMask2D>();
        var insideMask = mask is null || !mask.Enabled || t is not RectTransform mrt || mrt.ContainsWorldPoint(world);
        if (insideMask)
        {
            var children = t.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var hit = RaycastNode(children[i], world);
                if (hit is not null) return hit;
            }
        }

        var comps = go.Components;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed && g.RaycastTarget && g.Raycast(world)) return g;
        }

        return null;
    }

    private Canvas? ParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }

        return null;
    }
}
