/*
 * Places child rectangles in a row by writing their anchors, positions and, when asked, sizes.
 * LateUpdate and outside callers both go through Rebuild, which runs the width pass and then the
 * height pass. Both passes gather the participating children afresh into one shared list, work out
 * sizes from the group's rectangle less its padding, and hand the result to PlaceX or PlaceY.
 */
using System.Numerics;

namespace Pelmora.Engine.UI;

/// <summary>
/// Lines its active children up left to right with spacing and padding, aligned inside its rectangle;
/// optionally it sets their sizes. Runs every frame after updates, or at once through <see cref="Rebuild"/>.
/// </summary>
public sealed class HorizontalLayoutGroup : Behaviour
{
    private readonly List<RectTransform> _items = new();
    /// <summary>
    /// Only the first items.Count entries belong to the current pass; later ones may be left over
    /// from a longer row.
    /// </summary>
    private float[] _widths = Array.Empty<float>();
    /// <summary>
    /// Slot widths, which exceed the child widths when free space is shared out but the children
    /// keep their own size.
    /// </summary>
    private float[] _cells = Array.Empty<float>();

    public float Spacing { get; set; }

    public RectOffset Padding { get; set; }

    /// <summary>
    /// Used twice: to shift the whole row, and to place a child inside a cell wider than itself.
    /// </summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Set the children's widths (preferred width, widened when force-expanding).</summary>
    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    /// <summary>Share the free width between the children (their cells when widths are not controlled).</summary>
    public bool ChildForceExpandWidth { get; set; }

    /// <summary>
    /// Read only when ChildControlHeight is on; otherwise children keep their own height.
    /// </summary>
    public bool ChildForceExpandHeight { get; set; }

    protected override void LateUpdate() => Rebuild();

    /// <summary>Lays the children out now (call after adding children when their positions are needed this frame).</summary>
    public void Rebuild()
    {
        // Widths go first, so a text's preferred height is read after its new width is set.
        SetLayoutHorizontal();
        SetLayoutVertical();
    }

    public void SetLayoutHorizontal()
    {
        if (Transform is not RectTransform self) return;
        var items = Children();
        if (items.Count == 0) return;
        var r = self.Rect;
        // Two children in a 230 wide group with padding 10 and 10 and spacing 10 leave 230 - 20 -
        // 10 = 200.
        var available = r.Width - Padding.Horizontal - Spacing * (items.Count - 1);
        // Laid out every frame: the working arrays are kept and only grow.
        if (_widths.Length < items.Count)
        {
            _widths = new float[items.Count];
            _cells = new float[items.Count];
        }

        var widths = _widths;
        var sum = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            widths[i] = ChildControlWidth ? PreferredWidth(items[i]) : items[i].Rect.Width;
            sum += widths[i];
        }

        var cells = _cells;
        Array.Copy(widths, cells, items.Count);
        // Only spare room is shared out; a row that is too wide is not shrunk and runs past the
        // padding.
        if (ChildForceExpandWidth && sum < available)
        {
            // With 200 available and widths 60 and 80, extra is 30, giving cells of 90 and 110.
            var extra = (available - sum) / items.Count;
            for (var i = 0; i < items.Count; i++)
            {
                cells[i] += extra;
                if (ChildControlWidth) widths[i] = cells[i];
            }

            // The cells now fill the row, so the alignment shift below becomes zero.
            sum = available;
        }

        var x = Padding.Left + (available - sum) * ChildAlignment.Horizontal();
        var h = ChildAlignment.Horizontal();
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            // For a factor of 0.5, a 60 wide child in a 90 wide cell starting at 10 gets left =
            // 25.
            var left = x + (cells[i] - widths[i]) * h;
            PlaceX(c, left, widths[i], ChildControlWidth);
            x += cells[i] + Spacing;
        }
    }

    public void SetLayoutVertical()
    {
        if (Transform is not RectTransform self) return;
        var items = Children();
        var r = self.Rect;
        var available = r.Height - Padding.Vertical;
        var v = ChildAlignment.Vertical();
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            // Force-expand fills the padded height and skips the preferred height.
            var hgt = ChildControlHeight ? (ChildForceExpandHeight ? available : PreferredHeight(c)) : c.Rect.Height;
            var top = Padding.Top + (available - hgt) * v;
            PlaceY(c, top, hgt, ChildControlHeight);
        }
    }

    /// <summary>
    /// Returns the shared list, which the next call clears, so callers must not hold on to it.
    /// Order follows the transform's children.
    /// </summary>
    private List<RectTransform> Children()
    {
        var list = _items;
        list.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var t = children[i];
            if (t is not RectTransform rt || !t.GameObject.ActiveSelf) continue;
            var le = t.GameObject.GetComponent<LayoutElement>();
            if (le is not null && le.Enabled && le.IgnoreLayout) continue;
            list.Add(rt);
        }

        return list;
    }

    /// <summary>
    /// A set LayoutElement width wins, zero included, then the text's; a child with neither gets 0,
    /// whereas PreferredHeight falls back to the current height.
    /// </summary>
    private static float PreferredWidth(RectTransform c)
    {
        var le = c.GameObject.GetComponent<LayoutElement>();
        if (le is not null && le.Enabled && le.PreferredWidth >= 0) return le.PreferredWidth;
        var text = c.GameObject.GetComponent<Text>();
        return text is not null ? text.PreferredWidth : 0f;
    }

    private static float PreferredHeight(RectTransform c)
    {
        var le = c.GameObject.GetComponent<LayoutElement>();
        if (le is not null && le.Enabled && le.PreferredHeight >= 0) return le.PreferredHeight;
        var text = c.GameObject.GetComponent<Text>();
        return text is not null ? text.PreferredHeight : c.Rect.Height;
    }

    // Children are pinned to the group's top-left corner; positions are then plain offsets from it.
    private static void PlaceX(RectTransform c, float left, float width, bool setSize)
    {
        c.AnchorMin = new Vector2(0, 1);
        c.AnchorMax = new Vector2(0, 1);
        if (setSize) c.SizeDelta = new Vector2(width, c.SizeDelta.Y);
        // Read back after the anchors meet, because a child that was stretched now measures just
        // its size delta.
        var w = c.Rect.Width;
        c.AnchoredPosition = new Vector2(left + w * c.Pivot.X, c.AnchoredPosition.Y);
    }

    private static void PlaceY(RectTransform c, float top, float height, bool setSize)
    {
        c.AnchorMin = new Vector2(0, 1);
        c.AnchorMax = new Vector2(0, 1);
        if (setSize) c.SizeDelta = new Vector2(c.SizeDelta.X, height);
        var h = c.Rect.Height;
        // Y points up, so going down is negative: top 10, height 40 and pivot 0.5 give -30.
        c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, -(top + h * (1 - c.Pivot.Y)));
    }
}
