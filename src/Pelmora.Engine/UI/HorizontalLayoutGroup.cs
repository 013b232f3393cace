using System.Numerics;

namespace Pelmora.Engine.UI;

/// <summary>
/// Lines its active children up left to right with spacing and padding, aligned inside its rectangle;
/// optionally it sets their sizes. Runs every frame after updates, or at once through <see cref="Rebuild"/>.
/// </summary>
public sealed class HorizontalLayoutGroup : Behaviour
{
    public float spacing { get; set; }

    public RectOffset padding { get; set; }

    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Set the children's widths (preferred width, widened when force-expanding).</summary>
    public bool childControlWidth { get; set; }

    public bool childControlHeight { get; set; }

    /// <summary>Share the free width between the children (their cells when widths are not controlled).</summary>
    public bool childForceExpandWidth { get; set; }

    public bool childForceExpandHeight { get; set; }

    protected override void LateUpdate() => Rebuild();

    /// <summary>Lays the children out now (call after adding children when their positions are needed this frame).</summary>
    public void Rebuild()
    {
        SetLayoutHorizontal();
        SetLayoutVertical();
    }

    public void SetLayoutHorizontal()
    {
        if (Transform is not RectTransform self) return;
        var items = Children();
        if (items.Count == 0) return;
        var r = self.rect;
        var available = r.Width - padding.horizontal - spacing * (items.Count - 1);
        var widths = new float[items.Count];
        var sum = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            widths[i] = childControlWidth ? PreferredWidth(items[i]) : items[i].rect.Width;
            sum += widths[i];
        }

        var cells = (float[])widths.Clone();
        if (childForceExpandWidth && sum < available)
        {
            var extra = (available - sum) / items.Count;
            for (var i = 0; i < cells.Length; i++)
            {
                cells[i] += extra;
                if (childControlWidth) widths[i] = cells[i];
            }

            sum = available;
        }

        var x = padding.left + (available - sum) * childAlignment.Horizontal();
        var h = childAlignment.Horizontal();
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var left = x + (cells[i] - widths[i]) * h;
            PlaceX(c, left, widths[i], childControlWidth);
            x += cells[i] + spacing;
        }
    }

    public void SetLayoutVertical()
    {
        if (Transform is not RectTransform self) return;
        var items = Children();
        var r = self.rect;
        var available = r.Height - padding.vertical;
        var v = childAlignment.Vertical();
        foreach (var c in items)
        {
            var hgt = childControlHeight ? (childForceExpandHeight ? available : PreferredHeight(c)) : c.rect.Height;
            var top = padding.top + (available - hgt) * v;
            PlaceY(c, top, hgt, childControlHeight);
        }
    }

    private List<RectTransform> Children()
    {
        var list = new List<RectTransform>();
        foreach (var t in Transform.Children)
        {
            if (t is not RectTransform rt || !t.GameObject.ActiveSelf) continue;
            var le = t.GameObject.GetComponent<LayoutElement>();
            if (le is not null && le.Enabled && le.ignoreLayout) continue;
            list.Add(rt);
        }

        return list;
    }

    private static float PreferredWidth(RectTransform c)
    {
        var le = c.GameObject.GetComponent<LayoutElement>();
        if (le is not null && le.Enabled && le.preferredWidth >= 0) return le.preferredWidth;
        var text = c.GameObject.GetComponent<Text>();
        return text is not null ? text.preferredWidth : 0f;
    }

    private static float PreferredHeight(RectTransform c)
    {
        var le = c.GameObject.GetComponent<LayoutElement>();
        if (le is not null && le.Enabled && le.preferredHeight >= 0) return le.preferredHeight;
        var text = c.GameObject.GetComponent<Text>();
        return text is not null ? text.preferredHeight : c.rect.Height;
    }

    // Children are pinned to the group's top-left corner; positions are then plain offsets from it.
    private static void PlaceX(RectTransform c, float left, float width, bool setSize)
    {
        c.anchorMin = new Vector2(0, 1);
        c.anchorMax = new Vector2(0, 1);
        if (setSize) c.sizeDelta = new Vector2(width, c.sizeDelta.Y);
        var w = c.rect.Width;
        c.anchoredPosition = new Vector2(left + w * c.pivot.X, c.anchoredPosition.Y);
    }

    private static void PlaceY(RectTransform c, float top, float height, bool setSize)
    {
        c.anchorMin = new Vector2(0, 1);
        c.anchorMax = new Vector2(0, 1);
        if (setSize) c.sizeDelta = new Vector2(c.sizeDelta.X, height);
        var h = c.rect.Height;
        c.anchoredPosition = new Vector2(c.anchoredPosition.X, -(top + h * (1 - c.pivot.Y)));
    }
}
