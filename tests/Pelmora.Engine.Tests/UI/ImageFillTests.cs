/*
 * Checks the geometry an Image produces for filled, sliced and aspect-preserving drawing. Draw
 * builds a filled image, renders its canvas straight into a RecordingGraphics and returns the
 * recording; the other tests do the same by hand. One theory checks the covered area and another
 * the bounds, since neither alone pins the shape down. Expected values are in pixels, at three
 * design units to the pixel, around a screen centre of 187.5 × 406.
 */
using System.Numerics;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Tests.UI;

public class ImageFillTests
{
    // A 600×600 design-unit image is 200×200 pixels on the headless view.
    private const float FullArea = 200f * 200f;

    /// <summary>
    /// FillOrigin is a plain number whose meaning depends on the method: 0 is left for horizontal,
    /// but bottom for vertical and radial.
    /// </summary>
    private static (RecordingGraphics G, Image Img) Draw(Image.FillMethod method, int origin, float fill, bool clockwise = true)
    {
        var canvas = UiBuilder.CreateCanvas("C");
        var img = UiBuilder.CreateImage("fill", canvas.Transform, new Vector2(600, 600), null, Color.White);
        img.ImageType = Image.Type.Filled;
        img.FillMethodType = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = fill;
        var g = new RecordingGraphics();
        canvas.Draw(g);
        return (g, img);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0f)]
    [InlineData(Image.FillMethod.Horizontal, 0.5f)]
    [InlineData(Image.FillMethod.Horizontal, 1f)]
    [InlineData(Image.FillMethod.Vertical, 0f)]
    [InlineData(Image.FillMethod.Vertical, 0.5f)]
    [InlineData(Image.FillMethod.Vertical, 1f)]
    [InlineData(Image.FillMethod.Radial360, 0f)]
    [InlineData(Image.FillMethod.Radial360, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, 1f)]
    public void The_covered_area_is_the_fill_amount_of_the_rectangle(Image.FillMethod method, float fill)
    {
        using var loop = GameLoop.CreateHeadless();
        var (g, _) = Draw(method, 0, fill);

        // An empty fill must send no triangles at all; the area check alone would also accept
        // triangles squashed to nothing.
        if (fill == 0f) Assert.Equal(0, g.TrianglesDrawn);
        // For example a fill of 0.25 must cover 10,000 of the 40,000 square pixels, within
        // rounding to one decimal.
        Assert.Equal(fill * FullArea, g.Area(), 1);
    }

    [Theory]
    // method, origin, fill, expected pixel bounds (minX, minY, maxX, maxY); the image spans 87.5..287.5 × 306..506
    [InlineData(Image.FillMethod.Horizontal, 0, 0.5f, 87.5f, 306f, 187.5f, 506f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.5f, 187.5f, 306f, 287.5f, 506f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 87.5f, 406f, 287.5f, 506f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 87.5f, 306f, 287.5f, 406f)]
    // Radial from the bottom, clockwise: a quarter is the lower-left quadrant, a half the left half.
    [InlineData(Image.FillMethod.Radial360, 0, 0.25f, 87.5f, 406f, 187.5f, 506f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.5f, 87.5f, 306f, 187.5f, 506f)]
    // Radial from the top, clockwise: a quarter is the upper-right quadrant.
    [InlineData(Image.FillMethod.Radial360, 2, 0.25f, 187.5f, 306f, 287.5f, 406f)]
    public void The_fill_grows_from_its_origin(Image.FillMethod method, int origin, float fill, float minX, float minY, float maxX, float maxY)
    {
        using var loop = GameLoop.CreateHeadless();
        var (g, _) = Draw(method, origin, fill);

        // Every vertex of every batch is pooled, so the bounds hold however the fill is cut into
        // triangles.
        var pts = g.Batches.SelectMany(b => b).Select(v => v.Position).ToArray();
        Assert.Equal(minX, pts.Min(p => p.X), 2);
        Assert.Equal(minY, pts.Min(p => p.Y), 2);
        Assert.Equal(maxX, pts.Max(p => p.X), 2);
        Assert.Equal(maxY, pts.Max(p => p.Y), 2);
    }

    [Fact]
    public void Counter_clockwise_radial_mirrors_the_sweep()
    {
        using var loop = GameLoop.CreateHeadless();
        var (g, _) = Draw(Image.FillMethod.Radial360, 0, 0.25f, clockwise: false);

        var pts = g.Batches.SelectMany(b => b).Select(v => v.Position).ToArray();
        // From the bottom the sweep now goes right, so the quarter lies right of the centre at
        // 187.5, where the clockwise one lies left of it.
        Assert.Equal(187.5f, pts.Min(p => p.X), 2);
        Assert.Equal(287.5f, pts.Max(p => p.X), 2);
        Assert.Equal(FullArea / 4f, g.Area(), 1);
    }

    [Fact]
    public void Every_triangle_is_counter_clockwise_on_screen()
    {
        using var loop = GameLoop.CreateHeadless();
        var (g, _) = Draw(Image.FillMethod.Radial360, 1, 0.8f);

        foreach (var b in g.Batches)
            for (var i = 0; i < b.Length; i += 3)
            {
                var (p, q, r) = (b[i].Position, b[i + 1].Position, b[i + 2].Position);
                // The cross product of two edges. With y growing downwards, a counter-clockwise
                // triangle gives a negative value: (0,0), (0,1), (1,0) gives -1. Zero is let
                // through for triangles without area.
                Assert.True((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X) <= 0f);
            }
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_and_shrinks_them_when_the_image_is_too_small()
    {
        using var loop = GameLoop.CreateHeadless();
        var canvas = UiBuilder.CreateCanvas("C");
        var sprite = UiSprites.RoundedRect(30); // border 32 on every side
        var big = UiBuilder.CreateImage("big", canvas.Transform, new Vector2(600, 300), sprite, Color.White);
        var g = new RecordingGraphics();
        canvas.Draw(g);
        // The distinct x values are the column lines of the nine-slice grid. Four of them mean a
        // left border, a middle and a right border.
        var xs = g.Batches[0].Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // A 32-unit border is 10.67 pixels, so the inner lines fall at about 98.17 and 276.83,
        // however wide the image is.
        Assert.Equal(new[] { 87.5f, 87.5f + 32 * UiKit.Scale, 287.5f - 32 * UiKit.Scale, 287.5f }, xs, new Near());

        ((RectTransform)big.Transform).SizeDelta = new Vector2(40, 40);
        g = new RecordingGraphics();
        canvas.Draw(g);
        Assert.Equal(4 * 2, g.TrianglesDrawn); // only the four corners remain, meeting in the middle
        // Two borders of 32 need 64 units but only 40 are there, so each shrinks to 20. The middle
        // and edge pieces have no size left, and the corners must still fill the whole square.
        Assert.Equal(40 * 40 * UiKit.Scale * UiKit.Scale, g.Area(), 1);
    }

    [Fact]
    public void Preserved_aspect_fits_the_sprite_inside_and_native_size_takes_its_pixels()
    {
        using var loop = GameLoop.CreateHeadless();
        var canvas = UiBuilder.CreateCanvas("C");
        var tex = new Pelmora.Engine.Rendering.Texture2D(200, 100);
        var img = UiBuilder.CreateImage("pic", canvas.Transform, new Vector2(600, 600), Pelmora.Engine.Rendering.Sprite.Create(tex), Color.White);
        img.PreserveAspect = true;

        var g = new RecordingGraphics();
        canvas.Draw(g);
        // The sprite is twice as wide as high, so in a 600×600 box it becomes 600×300 units, or
        // 200×100 pixels.
        Assert.Equal(600 * 300 * UiKit.Scale * UiKit.Scale, g.Area(), 1);
        // The fitted picture stays centred: half its height of 100 pixels lies above the centre at
        // 406.
        Assert.Equal(406f - 50f, g.Batches[0].Min(v => v.Position.Y), 2);

        img.SetNativeSize();
        Assert.Equal(new Vector2(200, 100), ((RectTransform)img.Transform).Rect.Size);
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 0.01f;

        /// <summary>
        /// Equal values must have equal hashes, and two floats within the tolerance can have
        /// different ones, so a constant is returned and Equals decides.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

}
