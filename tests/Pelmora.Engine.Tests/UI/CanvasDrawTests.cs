/*
 * Checks what a canvas draws and in what order, together with UI tweens and copied UI trees. The
 * drawing tests call canvas.Draw on a RecordingGraphics without stepping the loop, then read the
 * recorded batches, vertices and clips. Batches come in draw order, so an index names the element,
 * and positions are in pixels with y growing downwards. The nested canvas test goes through taps
 * as well, to show that drawing and hit testing agree on which canvas is on top.
 */
using System.Numerics;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Tests.UI;

public class CanvasDrawTests
{
    [Fact]
    public void Group_alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        using var loop = GameLoop.CreateHeadless();
        var canvas = UiBuilder.CreateCanvas("C");
        var outer = UiBuilder.CreateRect("outer", canvas.Transform, new Vector2(500, 500));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var a = UiBuilder.CreateImage("a", outer, new Vector2(100, 100), null, new Color(1, 0, 0, 0.8f));
        var inner = UiBuilder.CreateRect("inner", outer, new Vector2(200, 200));
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        UiBuilder.CreateImage("b", inner, new Vector2(100, 100), null, Color.White);

        var g = new RecordingGraphics();
        canvas.Draw(g);
        // Image alpha times group alpha: 0.8 × 0.5 = 0.4, which is 102 of 255. Batch 0 is image a,
        // the earlier sibling.
        Assert.Equal((byte)MathF.Round(0.8f * 0.5f * 255), g.Batches[0][0].Color.A);
        // Image b is under both groups: 0.5 × 0.5 = 0.25, which is 63.75 and rounds to 64.
        Assert.Equal((byte)MathF.Round(0.25f * 255), g.Batches[1][0].Color.A);

        innerGroup.IgnoreParentGroups = true;
        // A fresh recorder holds the batches of this draw only, so index 1 is image b again.
        g = new RecordingGraphics();
        canvas.Draw(g);
        Assert.Equal((byte)MathF.Round(0.5f * 255), g.Batches[1][0].Color.A);

        a.GameObject.SetActive(false);
        // The inner group still ignores its parents here, yet nothing may be drawn: an outer alpha
        // of 0 drops the whole subtree instead of only multiplying into it.
        outer.GetComponent<CanvasGroup>()!.Alpha = 0f;
        g = new RecordingGraphics();
        canvas.Draw(g);
        Assert.Empty(g.Batches);
    }

    [Fact]
    public void A_mask_clips_its_children_to_its_pixel_rectangle()
    {
        using var loop = GameLoop.CreateHeadless();
        var canvas = UiBuilder.CreateCanvas("C");
        var viewport = UiBuilder.CreateRect("viewport", canvas.Transform, new Vector2(300, 150), new Vector2(150, 0));
        viewport.GameObject.AddComponent<RectMask2D>();
        UiBuilder.CreateImage("content", viewport, new Vector2(900, 900), null, Color.White);

        var g = new RecordingGraphics();
        canvas.Draw(g);

        var clip = Assert.Single(g.Clips);
        // The viewport is 300 wide and centred 150 right of the middle, so its left edge is the
        // screen centre at 187.5 pixels. Three design units make one pixel, which turns 300×150
        // into 100×50.
        Assert.Equal(187.5f, clip.X, 2);
        Assert.Equal(100f, clip.Width, 2);
        Assert.Equal(50f, clip.Height, 2);
    }

    [Fact]
    public void A_nested_canvas_draws_with_its_parent_unless_it_overrides_the_sorting()
    {
        using var loop = GameLoop.CreateHeadless();
        UiKit.AddEventSystem();
        var low = UiBuilder.CreateCanvas("Low", 0);
        var mid = UiBuilder.CreateCanvas("Mid", 5);
        var (_, midTarget) = UiKit.Target(mid.Transform, "mid", new Vector2(400, 400));
        var popup = UiBuilder.CreateRect("Popup", low.Transform, new Vector2(400, 400));
        // Without an override this canvas counts as part of Low at order 0, so Mid at order 5
        // covers it. Visible is false then, although its content belongs to a visible parent.
        var nested = popup.GameObject.AddComponent<Canvas>();
        var (_, popupTarget) = UiKit.Target(popup, "popup", new Vector2(400, 400));
        loop.Step();

        Assert.False(nested.Visible);
        UiKit.Click(loop, UiKit.Pixel(0, 0));
        Assert.Equal((1, 0), (midTarget.Clicks, popupTarget.Clicks));

        // Overriding takes effect at once: Visible and the render queue are read without a step in
        // between. Order 10 now beats Mid's 5.
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        Assert.True(nested.Visible);
        Assert.Equal(RenderQueue.InDrawOrder().Last(), nested);
        UiKit.Click(loop, UiKit.Pixel(0, 0));
        Assert.Equal((1, 1), (midTarget.Clicks, popupTarget.Clicks));

        low.Enabled = false; // hiding the parent hides the nested canvas with it
        Assert.False(nested.Visible);
        UiKit.Click(loop, UiKit.Pixel(0, 0));
        Assert.Equal((2, 1), (midTarget.Clicks, popupTarget.Clicks));
    }

    [Fact]
    public void Ui_tweens_fade_fill_and_move_their_targets()
    {
        using var loop = GameLoop.CreateHeadless();
        var canvas = UiBuilder.CreateCanvas("C");
        var img = UiBuilder.CreateImage("bar", canvas.Transform, new Vector2(100, 20), null, Color.White);
        img.ImageType = Image.Type.Filled;
        img.FillAmount = 0f;
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var rt = (RectTransform)img.Transform;

        img.DOFillAmount(1f, 1f).SetEase(Ease.Linear);
        img.DOFade(0f, 1f).SetEase(Ease.Linear);
        group.DOFade(0.5f, 1f).SetEase(Ease.Linear);
        rt.DOAnchorPos(new Vector2(100, -50), 1f).SetEase(Ease.Linear);
        rt.DOSizeDelta(new Vector2(300, 40), 1f).SetEase(Ease.Linear);
        // The 1.5 s delay keeps this tween from starting within the 1.1 s run, so it cannot
        // disturb the colour that DOFade leaves behind.
        img.DOColor(Color.Red with { A = 0f }, 2f).SetEase(Ease.Linear).SetDelay(1.5f);
        // Runs a little past the 1 s tweens, so they must rest exactly on their end values.
        loop.RunFor(1.1f, 0.05f);

        Assert.Equal(1f, img.FillAmount);
        Assert.Equal(0f, img.Color.A);
        Assert.Equal(0.5f, group.Alpha);
        Assert.Equal(new Vector2(100, -50), rt.AnchoredPosition);
        Assert.Equal(new Vector2(300, 40), rt.SizeDelta);
        // Kill returns how many tweens it stopped. Only the delayed colour tween is left on the
        // image, so finished ones must already be gone.
        Assert.Equal(1, Pelmora.Engine.Tweens.Tweens.Kill(img));
    }

    [Fact]
    public void A_copied_ui_tree_keeps_its_layout_and_its_own_toggle_listeners()
    {
        using var loop = GameLoop.CreateHeadless();
        var canvas = UiBuilder.CreateCanvas("C");
        var toggle = UiBuilder.CreateToggle("T", canvas.Transform, "Sound", false, Color.Green, new Vector2(-100, 300));
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        var copy = GameObject.Instantiate(toggle, canvas.Transform);
        var rt = (RectTransform)copy.Transform;

        Assert.Equal(new Vector2(-100, 300), rt.AnchoredPosition);
        Assert.Equal(new Vector2(420, 110), rt.Rect.Size);
        Assert.NotSame(toggle.Graphic, copy.Graphic);
        Assert.True(copy.Graphic!.Transform.IsChildOf(copy.Transform));
        // With a shared listener list this would silence the original too and leave seen empty;
        // without the removal a copied listener could report the copy's change. A single true
        // rules out both.
        copy.OnValueChanged.RemoveAllListeners();
        copy.IsOn = true;
        toggle.IsOn = true;
        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void An_image_shadow_draws_first_below_and_around_it_and_hides_with_it()
    {
        using var loop = GameLoop.CreateHeadless();
        var canvas = UiBuilder.CreateCanvas("C");
        var img = UiBuilder.CreateImage("card", canvas.Transform, new Vector2(300, 300), UiSprites.RoundedRect(), Color.White);
        img.ShadowSprite = UiSprites.SoftShadow();
        // A positive y moves the shadow down, whereas a positive anchored y moves an element up.
        img.ShadowOffset = new Vector2(0, 30);
        img.ShadowSpread = 15;

        var g = new RecordingGraphics();
        canvas.Draw(g);
        Assert.Equal(2, g.Batches.Count);
        var shadowYs = g.Batches[0].Select(v => v.Position.Y).ToArray();
        var faceYs = g.Batches[1].Select(v => v.Position.Y).ToArray();
        // The spread widens the shadow on both sides while the offset shifts it: its lower edge is
        // (30 + 15) / 3 = 15 pixels below the card's, its upper edge (30 - 15) / 3 = 5 pixels
        // below.
        Assert.Equal(faceYs.Max() + (30 + 15) * UiKit.Scale, shadowYs.Max(), 2);
        Assert.Equal(faceYs.Min() + (30 - 15) * UiKit.Scale, shadowYs.Min(), 2);

        img.Enabled = false;
        g = new RecordingGraphics();
        canvas.Draw(g);
        Assert.Empty(g.Batches);
    }
}
