/*
 * Checks the geometry of RectTransform, the canvas scale, the safe area and the conversion between
 * pixels and UI points. The first tests use a bare 1000 × 600 parent centred on the world origin,
 * so expected corners can be worked out by hand. The later ones use a root canvas on the 375 × 812
 * headless view, where one pixel is three design units. World and canvas y grow upwards while
 * screen points grow downwards, which explains the sign changes in the expected values.
 */
using System.Numerics;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Tests.UI;

public class RectTransformTests
{
    private static RectTransform Parent()
    {
        var go = new GameObject("parent", typeof(RectTransform));
        var p = (RectTransform)go.Transform;
        p.SizeDelta = new Vector2(1000, 600); // rect -500..500 × -300..300
        return p;
    }

    /// <summary>
    /// The top-left row works like this: the anchor is the parent's corner (-500, 300), and the
    /// anchored position (20, -30) puts the pivot at (-480, 270). With pivot (0, 1) that is the
    /// child's own top-left corner, so a 200 × 100 size ends at (-480, 170) bottom-left and (-280,
    /// 270) top-right.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition → world bottom-left and top-right corners
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, -100, -50, 100, 50)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 200, 100, 20, -30, -480, 170, -280, 270)] // top-left corner, pivot top-left
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 200, 100, -10, 10, 290, -290, 490, -190)] // bottom-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40, -60, 0, 0, -480, -270, 480, 270)] // stretched with insets
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, -100, 80, 0, 0, -450, 220, 450, 300)] // top bar stretched across
    public void Corners_follow_anchors_pivot_and_size(float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float sdX, float sdY, float apX, float apY, float blX, float blY, float trX, float trY)
    {
        using var loop = GameLoop.CreateHeadless();
        var parent = Parent();
        var child = (RectTransform)new GameObject("child", typeof(RectTransform)).Transform;
        child.SetParent(parent, false);
        child.AnchorMin = new Vector2(aminX, aminY);
        child.AnchorMax = new Vector2(amaxX, amaxY);
        child.Pivot = new Vector2(pivX, pivY);
        // SizeDelta is added to the span between the anchors. With equal anchors it is the size
        // itself; stretched over the whole parent, -40 and -60 give 1000 - 40 = 960 by 600 - 60 =
        // 540.
        child.SizeDelta = new Vector2(sdX, sdY);
        child.AnchoredPosition = new Vector2(apX, apY);

        var c = child.GetWorldCorners();
        Assert.Equal(new Vector2(blX, blY), new Vector2(c[0].X, c[0].Y));
        Assert.Equal(new Vector2(trX, trY), new Vector2(c[2].X, c[2].Y));
        Assert.Equal(new Vector2(apX, apY), child.AnchoredPosition);
    }

    [Fact]
    public void An_element_pinned_to_the_top_stays_there_when_the_parent_grows()
    {
        using var loop = GameLoop.CreateHeadless();
        var parent = Parent();
        var bar = UiBuilder.CreateRect("bar", parent, new Vector2(200, 100));
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 1f);
        bar.AnchoredPosition = new Vector2(0, -50);
        // The parent's top edge is at 300, and the bar's centre hangs 50 below it.
        Assert.Equal(250f, bar.Position.Y, 3);

        parent.SizeDelta = new Vector2(1000, 1000);
        // No frame is stepped here, so the layout is refreshed by hand before the position is
        // read. The top edge has moved from 300 to 500, which takes the bar to 450 with its
        // anchored position unchanged.
        bar.RefreshLayout();

        Assert.Equal(new Vector2(0, -50), bar.AnchoredPosition);
        Assert.Equal(450f, bar.Position.Y, 3);
    }

    [Fact]
    public void Moving_the_local_position_moves_the_anchored_position_with_it()
    {
        using var loop = GameLoop.CreateHeadless();
        var parent = Parent();
        var el = UiBuilder.CreateRect("el", parent, new Vector2(100, 100));
        el.AnchorMin = el.AnchorMax = new Vector2(0, 0);
        el.AnchoredPosition = new Vector2(100, 100);

        // The anchor is the parent's bottom-left corner (-500, -300), so the element's centre
        // moves from (-400, -200) to (-350, -220). Measured from the anchor that is (150, 80).
        el.LocalPosition += new Vector3(50, -20, 0);

        Assert.Equal(new Vector2(150, 80), el.AnchoredPosition);
        // The half size is 50, so an offset of 40 on both axes is inside and one of 60 to the left
        // is outside.
        Assert.True(el.ContainsWorldPoint(new Vector2(-350 + 40, -220 + 40)));
        Assert.False(el.ContainsWorldPoint(new Vector2(-350 - 60, -220)));
    }

    [Fact]
    public void A_root_canvas_is_the_design_width_and_as_tall_as_the_aspect_allows()
    {
        using var loop = GameLoop.CreateHeadless();
        var canvas = UiBuilder.CreateCanvas("C");

        Assert.Equal(375f / 1125f, canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(1125, 812 * 3), ((RectTransform)canvas.Transform).Rect.Size);
    }

    [Fact]
    public void A_safe_area_panel_keeps_clear_of_the_notch()
    {
        using var loop = GameLoop.CreateHeadless();
        // The rectangle's y counts from the bottom of the screen, so its start at 30 is the lower
        // inset and the height leaves out both insets.
        Screen.SafeArea = new Rect(0, 30, 375, 812 - 30 - 44); // 44 px notch at the top, 30 px bar at the bottom
        var canvas = UiBuilder.CreateCanvas("C");
        var panel = UiBuilder.CreateStretched("safe", canvas.Transform);
        panel.GameObject.AddComponent<SafeArea>();
        loop.Step();

        var c = panel.GetWorldCorners();
        // The canvas is 2436 units high, so its edges are at -1218 and 1218. The pixel insets
        // triple in design units: 30 becomes 90 and 44 becomes 132.
        Assert.Equal(-1218f + 90f, c[0].Y, 2);
        Assert.Equal(1218f - 132f, c[2].Y, 2);
    }

    [Fact]
    public void Pixels_and_ui_points_convert_both_ways()
    {
        using var loop = GameLoop.CreateHeadless();
        var canvas = UiBuilder.CreateCanvas("C");
        var counter = UiBuilder.CreateRect("counter", canvas.Transform, new Vector2(200, 100));
        counter.AnchorMin = counter.AnchorMax = new Vector2(1, 1);
        counter.AnchoredPosition = new Vector2(-150, -100);

        var pixel = RectTransformUtility.WorldToScreenPoint(counter, counter.Position);
        // The counter's centre lies 150 units left of the right edge and 100 below the top, which
        // is 50 and 33.3 pixels.
        Assert.Equal(375f - 50f, pixel.X, 3);
        Assert.Equal(100f / 3f, pixel.Y, 3);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(counter, pixel + new Vector2(10, 10), out var local));
        // Ten pixels right and ten down are 30 units right and 30 down; down is negative in local
        // space.
        Assert.Equal(new Vector2(30, -30), local, new NearVector());
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(counter, pixel));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(counter, new Vector2(10, 10)));
    }

    private sealed class NearVector : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to guarantee it.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
