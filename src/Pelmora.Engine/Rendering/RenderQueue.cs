namespace Pelmora.Engine.Rendering;

/// <summary>The layers drawn every frame, sorted by pass and order (stable for equal orders).</summary>
public static class RenderQueue
{
    private static readonly List<(IDrawLayer Layer, long Seq)> Layers = new();
    private static (IDrawLayer Layer, long Seq)[] _order = Array.Empty<(IDrawLayer, long)>();
    private static bool[] _orderVisible = Array.Empty<bool>();
    private static IDrawLayer[] _visible = Array.Empty<IDrawLayer>();
    private static bool _changed = true;
    private static long _seq;

    private static readonly Color DefaultClearColor = new(0.08f, 0.06f, 0.12f, 1f);

    public static Color ClearColor { get; set; } = DefaultClearColor;

    public static void Register(IDrawLayer layer)
    {
        foreach (var (l, _) in Layers)
            if (ReferenceEquals(l, layer)) return;
        Layers.Add((layer, _seq++));
        _changed = true;
    }

    public static void Unregister(IDrawLayer layer)
    {
        if (Layers.RemoveAll(x => ReferenceEquals(x.Layer, layer)) > 0) _changed = true;
    }

    public static int Count => Layers.Count;

    /// <summary>
    /// Visible layers in drawing order (also used for hit testing from the top down). Asked twice a frame, so
    /// the answer is kept while no layer came, went, moved or changed visibility: then nothing is allocated
    /// or sorted. A caller may keep the list it got; a later change builds a new one.
    /// </summary>
    public static IReadOnlyList<IDrawLayer> InDrawOrder()
    {
        if (!_changed && StillInOrder()) return _visible;
        _changed = false;
        if (_order.Length != Layers.Count)
        {
            _order = new (IDrawLayer, long)[Layers.Count];
            _orderVisible = new bool[Layers.Count];
        }

        Layers.CopyTo(_order);
        Array.Sort(_order, OrderComparer.Instance);
        var visible = 0;
        for (var i = 0; i < _order.Length; i++)
        {
            _orderVisible[i] = _order[i].Layer.Visible;
            if (_orderVisible[i]) visible++;
        }

        var result = new IDrawLayer[visible];
        for (int i = 0, k = 0; i < _order.Length; i++)
            if (_orderVisible[i]) result[k++] = _order[i].Layer;
        _visible = result;
        return result;
    }

    /// <summary>Whether the kept order still holds: same visibility everywhere and every neighbour pair in order.</summary>
    private static bool StillInOrder()
    {
        for (var i = 0; i < _order.Length; i++)
        {
            if (_order[i].Layer.Visible != _orderVisible[i]) return false;
            if (i > 0 && OrderComparer.Instance.Compare(_order[i - 1], _order[i]) > 0) return false;
        }

        return true;
    }

    private sealed class OrderComparer : IComparer<(IDrawLayer Layer, long Seq)>
    {
        public static readonly OrderComparer Instance = new();

        public int Compare((IDrawLayer Layer, long Seq) a, (IDrawLayer Layer, long Seq) b)
        {
            var c = ((int)a.Layer.Pass).CompareTo((int)b.Layer.Pass);
            if (c != 0) return c;
            c = a.Layer.Order.CompareTo(b.Layer.Order);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        }
    }

    public static void Render(IGraphics graphics)
    {
        graphics.Clear(ClearColor);
        var layers = InDrawOrder();
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            try { layer.Draw(graphics); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Reset()
    {
        Layers.Clear();
        _order = Array.Empty<(IDrawLayer, long)>();
        _orderVisible = Array.Empty<bool>();
        _visible = Array.Empty<IDrawLayer>();
        _changed = true;
        _seq = 0;
        ClearColor = DefaultClearColor;
    }
}
