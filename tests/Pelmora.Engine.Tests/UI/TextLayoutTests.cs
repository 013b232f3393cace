/*
 * Lays out and draws Text components into a RecordingGraphics, then checks the recorded pieces:
 * wrapping, alignment, styling and best fit. Draw builds the canvas and paints it directly, with
 * no frame stepped, so the caller only has to open a headless loop first. Sizes passed in are
 * design units while recorded positions and sizes are pixels, a third as large, so expectations
 * convert through UiKit.Scale or use pixel values outright.
 */
using System.Numerics;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Tests.UI;

/// <summary>
/// Null graphics measure 0.55 × size per character plus the bitmap font's spacing of size/10 between
/// characters, so the expected widths below are exact.
/// </summary>
public class TextLayoutTests
{
    private static (Text Text, RecordingGraphics G) Draw(string s, Vector2 size, int fontSize, TextAnchor anchor, Action<Text>? setup = null)
    {
        var canvas = UiBuilder.CreateCanvas("C");
        var t = UiBuilder.CreateText("T", canvas.Transform, size, s, fontSize, Color.White, anchor);
        // Settings are applied before the canvas is drawn, so they shape the recorded output.
        setup?.Invoke(t);
        var g = new RecordingGraphics();
        canvas.Draw(g);
        return (t, g);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_and_each_line_is_centred()
    {
        using var loop = GameLoop.CreateHeadless();
        // Size 60 is drawn at 20 pixels. Two words with their space would need 9 × 11 + 8 × 2 =
        // 115 pixels, or 345 units, which exceeds the 300 available, so each word gets its own
        // line.
        var (t, g) = Draw("aaaa bbbb cccc", new Vector2(300, 400), 60, TextAnchor.MiddleCenter);

        Assert.Equal(new[] { "aaaa", "bbbb", "cccc" }, g.Texts.Select(x => x.Text));
        var ys = g.Texts.Select(x => x.Position.Y).ToArray();
        Assert.True(ys[0] < ys[1] && ys[1] < ys[2]);
        // Centred: equal margins left and right of each line, in pixels.
        var lineWidth = (4 * 0.55f * 20f + 3 * 2f) / UiKit.Scale;
        // Four characters take 44 + 6 = 50 pixels, or 150 units, which leaves a margin of 75 units
        // on each side.
        Assert.Equal((300 - lineWidth) / 2f, t.LastSegments[0].X, 2);
    }

    [Fact]
    public void Chinese_text_wraps_between_characters()
    {
        using var loop = GameLoop.CreateHeadless();
        // The eleven characters need 141 pixels on one line, while 200 units give only about 67,
        // and there is no space to break at.
        var (_, g) = Draw("生气的女孩被打了一巴掌", new Vector2(200, 600), 60, TextAnchor.UpperLeft);

        Assert.True(g.Texts.Count > 1);
        // Joining the pieces shows that wrapping neither drops nor repeats a character.
        Assert.Equal("生气的女孩被打了一巴掌", string.Concat(g.Texts.Select(x => x.Text)));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    public void Alignment_places_the_block_inside_its_rectangle(TextAnchor anchor, float fx, float fy)
    {
        using var loop = GameLoop.CreateHeadless();
        var (_, g) = Draw("ab", new Vector2(600, 600), 90, anchor);

        var (_, pos, size, _) = Assert.Single(g.Texts);
        Assert.Equal(30f, size, 3); // 90 design units at one third scale: drawn at the real pixel size
        var width = 2 * 0.55f * 30f + 3f;
        var height = 30f * 1.15f;
        // The 600-unit box is 200 pixels square and centred in the view: (375 - 200) / 2 = 87.5
        // and (812 - 200) / 2 = 306.
        var left = 87.5f;
        var top = 306f;
        Assert.Equal(left + (200 - width) * fx, pos.X, 2);
        // The line is 34.5 pixels high but the glyph size is 30, so the text starts half the
        // difference, 2.25, below the line's top. For LowerRight that gives 306 + 165.5 + 2.25 =
        // 473.75.
        Assert.Equal(top + (200 - height) * fy + (height - 30f) / 2f, pos.Y, 2);
    }

    [Fact]
    public void Markup_colours_and_sizes_pieces_and_outline_and_shadow_draw_under_the_text()
    {
        using var loop = GameLoop.CreateHeadless();
        var (_, g) = Draw("win <color=#FFD700><size=90>×2</size></color>", new Vector2(900, 300), 36, TextAnchor.MiddleLeft, t =>
        {
            t.OutlineWidth = 3;
            t.OutlineColor = Color.Black;
            t.ShadowOffset = new Vector2(0, 4);
        });

        var mains = g.Texts.Where(x => x.Color.A > 0.99f && x.Color != Color.Black).ToArray();
        Assert.Equal(10 * 2, g.Texts.Count); // per piece: shadow, eight outline copies, the text
        var gold = g.Texts.Last();
        Assert.Equal("×2", gold.Text);
        Assert.Equal(30f, gold.Size, 3);
        Assert.Equal(Color.FromHtml("#FFD700").ToColor32(), gold.Color.ToColor32());
        // Each piece takes ten draws, so index 9 is the first piece's text itself and index 1 its
        // first outline copy.
        var plain = g.Texts[9];
        Assert.Equal("win", plain.Text);
        Assert.Equal(12f, plain.Size, 3);
        Assert.Equal(Color.White, plain.Color);
        Assert.Equal(Color.Black, g.Texts[1].Color);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits()
    {
        using var loop = GameLoop.CreateHeadless();
        var (t, g) = Draw("a much longer label", new Vector2(300, 80), 90, TextAnchor.MiddleCenter, x =>
        {
            x.ResizeTextForBestFit = true;
            x.ResizeTextMinSize = 10;
            x.ResizeTextMaxSize = 90;
            // Overflow rules out wrapping, so only a smaller font can make the label fit. At 90 it
            // would be 1102.5 units wide; at 24 it is 294, and at 25 already about 306.
            x.HorizontalOverflow = HorizontalWrapMode.Overflow;
        });

        Assert.True(t.AppliedFontSize < 90);
        Assert.True(g.Texts.Count == 1, string.Join(",", g.Texts.Select(x => $"{x.Text}@{x.Size}")));
        var (_, _, px, _) = g.Texts[0];
        // The 19 characters have 18 gaps between them. The limits below allow half a unit for
        // rounding.
        var widthUnits = ("a much longer label".Length * 0.55f * px + 18 * px / 10f) / UiKit.Scale;
        Assert.True(widthUnits <= 300.5f, $"width {widthUnits}");
        Assert.True(px * 1.15f / UiKit.Scale <= 80.5f);
    }
}
