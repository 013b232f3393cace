namespace Pelmora.Engine.Rendering;

/// <summary>The layers drawn every frame, sorted by pass and order (stable for equal orders).</summary>
public static class RenderQueue
{
    private static readonly List<(IDrawLayer Layer, long Seq)> Layers = new();
    private static readonly List<(IDrawLayer Layer, long Seq)> Sorted = new();
    private static long _seq;

    private static readonly Color DefaultClearColor = new(0.08f, 0.06f, 0.12f, 1f);

    public static Color ClearColor { get; set; } = DefaultClearColor;

    public static void Register(IDrawLayer layer)
    {
        foreach (var (l, _) in Layers)
            if (ReferenceEquals(l, layer)) return;
        Layers.Add((layer, _seq++));
    }

    public static void Unregister(IDrawLayer layer) => Layers.RemoveAll(x => ReferenceEquals(x.Layer, layer));

    public static int Count => Layers.Count;

    /// <summary>Visible layers in drawing order (also used for hit testing from the top down).</summary>
    public static IReadOnlyList<IDrawLayer> InDrawOrder()
    {
        Sorted.Clear();
        Sorted.AddRange(Layers);
        Sorted.Sort(static (a, b) =>
        {
            var c = a.Layer.Pass.CompareTo(b.Layer.Pass);
            if (c != 0) return c;
            c = a.Layer.Order.CompareTo(b.Layer.Order);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        });
        var result = new List<IDrawLayer>(Sorted.Count);
        foreach (var (l, _) in Sorted)
            if (l.Visible) result.Add(l);
        return result;
    }

    public static void Render(IGraphics graphics)
    {
        graphics.Clear(ClearColor);
        foreach (var layer in InDrawOrder())
        {
            try { layer.Draw(graphics); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Reset()
    {
        Layers.Clear();
        _seq = 0;
        ClearColor = DefaultClearColor;
    }
}
