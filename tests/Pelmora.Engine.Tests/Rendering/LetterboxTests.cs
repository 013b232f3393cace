using System.Numerics;
using Pelmora.Engine.Backends.Raylib;

namespace Pelmora.Engine.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    // window w, h → view x, y, w, h
    [InlineData(1125, 2436, 0, 0, 1125, 2436)] // exactly the design shape: no bars
    [InlineData(416, 900, 0, 0, 416, 900)] // the default window, within rounding of the aspect
    [InlineData(1000, 1000, 269, 0, 462, 1000)] // square: bars left and right
    [InlineData(1920, 1080, 710, 0, 499, 1080)] // landscape monitor
    [InlineData(800, 3000, 0, 634, 800, 1732)] // taller than the design: bars top and bottom
    [InlineData(1, 1, 0, 0, 1, 1)] // minimised window still yields a drawable pixel
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void Fit_is_the_largest_centred_design_rectangle(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Rect(x, y, w, h), Letterbox.Fit(ww, wh));
    }

    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(1920, 1080)]
    [InlineData(640, 2000)]
    [InlineData(333, 777)]
    public void Fit_keeps_the_design_aspect_and_stays_inside_the_window(int ww, int wh)
    {
        var r = Letterbox.Fit(ww, wh);
        Assert.InRange(r.Width / r.Height, 1125f / 2436f - 0.004f, 1125f / 2436f + 0.004f);
        Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= ww && r.YMax <= wh);
        // One side always touches the window: the view is as large as it can be.
        Assert.True(r.Width == ww || r.Height == wh);
        // Centred to within the half pixel lost to integer bars.
        Assert.InRange(r.XMin - (ww - r.XMax), -1, 1);
        Assert.InRange(r.YMin - (wh - r.YMax), -1, 1);
    }

    [Theory]
    // window size, mouse in window pixels → game-view pixels
    [InlineData(1000, 1000, 269, 0, 0, 0)] // top-left corner of the view
    [InlineData(1000, 1000, 500, 500, 231, 500)] // window centre is view centre
    [InlineData(1000, 1000, 731, 1000, 462, 1000)] // bottom-right corner
    [InlineData(1000, 1000, 100, 300, -169, 300)] // on the left bar: outside the view
    [InlineData(800, 3000, 400, 634, 400, 0)] // top bar edge
    public void Mouse_maps_into_game_view_pixels(int ww, int wh, float mx, float my, float vx, float vy)
    {
        var view = Letterbox.Fit(ww, wh);
        Assert.Equal(new Vector2(vx, vy), Letterbox.WindowToView(new Vector2(mx, my), view));
    }

    [Theory]
    [InlineData(900, 416)]
    [InlineData(2436, 1125)]
    [InlineData(480, 222)]
    public void Initial_window_width_follows_the_design_aspect(int height, int width)
    {
        Assert.Equal(width, Letterbox.WidthForHeight(height));
    }
}
