/*
 * Checks which element a tap reaches. Most tests stack targets of equal size on the same spot, tap
 * the centre and compare click counts, so a tap the upper one refuses must show up on the lower
 * one. Canvases are ranked by sorting order, then by creation, and elements inside a canvas by
 * sibling order. The remaining tests cover masks, labels inside buttons, sliding off and a
 * switched-off event system. A first step runs before any tap.
 */
using System.Numerics;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Plain is the control case; the other values each apply one way to take the top element out
    /// of hit testing.
    /// </summary>
    public enum TopState
    {
        Plain,
        Inactive,
        NotRaycastTarget,
        GroupNotBlocking,
        CanvasDisabled,
        ParentInactive,
    }

    [Theory]
    [InlineData(TopState.Plain, true)]
    [InlineData(TopState.Inactive, false)]
    [InlineData(TopState.NotRaycastTarget, false)]
    [InlineData(TopState.GroupNotBlocking, false)]
    [InlineData(TopState.CanvasDisabled, false)]
    [InlineData(TopState.ParentInactive, false)]
    public void A_tap_goes_to_the_top_element_unless_it_cannot_take_taps(TopState state, bool topGetsIt)
    {
        using var loop = GameLoop.CreateHeadless();
        UiKit.AddEventSystem();
        var low = UiBuilder.CreateCanvas("Low", 0);
        var high = UiBuilder.CreateCanvas("High", 10);
        var (_, bottom) = UiKit.Target(low.Transform, "bottom", new Vector2(600, 600));
        // The holder lets a state be set on the parent instead of the image, which shows that a
        // group's BlocksRaycasts and an inactive parent act on children.
        var holder = UiBuilder.CreateRect("holder", high.Transform, new Vector2(600, 600));
        var (topImage, top) = UiKit.Target(holder, "top", new Vector2(600, 600));
        switch (state)
        {
            case TopState.Inactive: topImage.GameObject.SetActive(false); break;
            case TopState.NotRaycastTarget: topImage.RaycastTarget = false; break;
            case TopState.GroupNotBlocking: holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case TopState.CanvasDisabled: high.Enabled = false; break;
            case TopState.ParentInactive: holder.GameObject.SetActive(false); break;
        }

        loop.Step();
        UiKit.Click(loop, UiKit.Pixel(0, 0));

        Assert.Equal(topGetsIt ? 1 : 0, top.Clicks);
        // Both targets are 600×600 and centred, so a refused tap must fall through to the bottom
        // one and not vanish.
        Assert.Equal(topGetsIt ? 0 : 1, bottom.Clicks);
    }

    [Theory]
    [InlineData(0, 10, "B")]
    [InlineData(10, 0, "A")]
    [InlineData(5, 5, "B")] // equal orders: the canvas made later is on top
    public void Canvases_are_tested_from_the_highest_sorting_order_down(int orderA, int orderB, string winner)
    {
        using var loop = GameLoop.CreateHeadless();
        UiKit.AddEventSystem();
        var a = UiBuilder.CreateCanvas("A", orderA);
        var b = UiBuilder.CreateCanvas("B", orderB);
        var (_, ca) = UiKit.Target(a.Transform, "a", new Vector2(400, 400));
        var (_, cb) = UiKit.Target(b.Transform, "b", new Vector2(400, 400));
        loop.Step();

        UiKit.Click(loop, UiKit.Pixel(0, 0));

        Assert.Equal(winner == "A" ? (1, 0) : (0, 1), (ca.Clicks, cb.Clicks));
    }

    [Fact]
    public void Inside_one_canvas_the_last_sibling_is_on_top_and_reordering_changes_that()
    {
        using var loop = GameLoop.CreateHeadless();
        UiKit.AddEventSystem();
        var canvas = UiBuilder.CreateCanvas("C");
        var (first, c1) = UiKit.Target(canvas.Transform, "first", new Vector2(400, 400));
        var (_, c2) = UiKit.Target(canvas.Transform, "second", new Vector2(400, 400));
        loop.Step();

        UiKit.Click(loop, UiKit.Pixel(0, 0));
        Assert.Equal((0, 1), (c1.Clicks, c2.Clicks));

        // Sibling order is looked up anew for the next tap. The counts add up, so (1, 1) means
        // that the second tap went to the first element.
        first.Transform.SetAsLastSibling();
        UiKit.Click(loop, UiKit.Pixel(0, 0));
        Assert.Equal((1, 1), (c1.Clicks, c2.Clicks));
    }

    [Fact]
    public void A_switched_off_event_system_ignores_taps()
    {
        using var loop = GameLoop.CreateHeadless();
        var es = UiKit.AddEventSystem();
        var canvas = UiBuilder.CreateCanvas("C");
        var button = UiBuilder.CreateButton("B", canvas.Transform, new Vector2(400, 150), "Go", Color.Red);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        loop.Step();

        es.Enabled = false;
        UiKit.Click(loop, UiKit.Pixel(0, 0));
        Assert.Equal(0, clicks);
        Assert.Same(es, EventSystem.Current); // still reachable, so input can be switched back on

        EventSystem.Current!.Enabled = true;
        UiKit.Click(loop, UiKit.Pixel(0, 0));
        // One click, not two: the tap made while the system was off is dropped, not kept for
        // later.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Taps_on_a_label_reach_its_button_and_missing_or_sliding_off_does_not_click()
    {
        using var loop = GameLoop.CreateHeadless();
        UiKit.AddEventSystem();
        var canvas = UiBuilder.CreateCanvas("C");
        var button = UiBuilder.CreateButton("B", canvas.Transform, new Vector2(400, 150), "Go", Color.Red, new Vector2(0, 300));
        // The label covers the middle of the button, so once it takes raycasts the tap hits the
        // text first and has to be passed up to the button.
        button.GetComponentInChildren<Text>()!.RaycastTarget = true;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        loop.Step();

        UiKit.Click(loop, UiKit.Pixel(0, 300));
        Assert.Equal(1, clicks);

        // The button is centred at y = 300 and 150 high, covering 225 to 375, so y = -300 is a
        // clean miss.
        UiKit.Click(loop, UiKit.Pixel(0, -300));
        Assert.Equal(1, clicks);

        // Press on the button, drag off while held, release outside. The three states are injected
        // before any frame runs, and four frames leave room to play them one by one.
        Input.InjectPointer(UiKit.Pixel(0, 300), true);
        Input.InjectPointer(UiKit.Pixel(0, -300), true);
        Input.InjectPointer(UiKit.Pixel(0, -300), false);
        loop.StepFrames(4);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_mask_hides_taps_outside_its_rectangle()
    {
        using var loop = GameLoop.CreateHeadless();
        UiKit.AddEventSystem();
        var canvas = UiBuilder.CreateCanvas("C");
        var viewport = UiBuilder.CreateRect("viewport", canvas.Transform, new Vector2(300, 300));
        viewport.GameObject.AddComponent<RectMask2D>();
        var (_, content) = UiKit.Target(viewport, "content", new Vector2(900, 300));
        loop.Step();

        // The mask reaches 150 units from the centre and the content 450. At x = 350 the tap is on
        // the content but outside the mask; at 100 it is inside both.
        UiKit.Click(loop, UiKit.Pixel(350, 0));
        Assert.Equal(0, content.Clicks);
        UiKit.Click(loop, UiKit.Pixel(100, 0));
        Assert.Equal(1, content.Clicks);
    }

    [Fact]
    public void Hiding_and_showing_a_canvas_keeps_its_place_among_equal_orders()
    {
        using var loop = GameLoop.CreateHeadless();
        UiKit.AddEventSystem();
        var a = UiBuilder.CreateCanvas("A", 0);
        var b = UiBuilder.CreateCanvas("B", 0);
        var (_, ca) = UiKit.Target(a.Transform, "a", new Vector2(400, 400));
        var (_, cb) = UiKit.Target(b.Transform, "b", new Vector2(400, 400));
        loop.Step();

        // Switched off and on without a step between. If enabling counted as a new creation, A
        // would rise above B and take the tap.
        a.Enabled = false;
        a.Enabled = true;
        UiKit.Click(loop, UiKit.Pixel(0, 0));

        Assert.Equal((0, 1), (ca.Clicks, cb.Clicks));
    }
}
