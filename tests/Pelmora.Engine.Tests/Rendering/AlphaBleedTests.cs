/*
 * Runs `AlphaBleed.Apply` on tiny images and checks which colours reach fully transparent pixels,
 * while alpha and visible pixels stay as they were.
 */
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Tests.Rendering;

public class AlphaBleedTests
{
    private static readonly Color32 Clear = new(0, 0, 0, 0);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 HalfBlue = new(0, 0, 200, 128);

    [Fact]
    public void Transparent_pixels_take_their_visible_neighbours_colour_but_stay_transparent()
    {
        // 4 × 1: red | clear | half-transparent blue | clear
        var src = new[] { Red, Clear, HalfBlue, Clear };
        var dst = new Color32[4];
        AlphaBleed.Apply(src, dst, 4, 1);
        Assert.Equal(Red, dst[0]);
        Assert.Equal(HalfBlue, dst[2]);
        // Red is (255 + 0) / 2 = 127, rounded down, and blue (0 + 200) / 2 = 100: the
        // half-transparent neighbour weighs as much as the opaque one.
        Assert.Equal(new Color32(127, 0, 100, 0), dst[1]); // average of both neighbours
        Assert.Equal(new Color32(0, 0, 200, 0), dst[3]);
    }

    [Fact]
    public void Pixels_far_from_anything_visible_are_left_alone()
    {
        var src = new Color32[5 * 5];
        src[0] = Red;
        var dst = new Color32[25];
        AlphaBleed.Apply(src, dst, 5, 5);
        Assert.Equal(new Color32(255, 0, 0, 0), dst[1]);
        Assert.Equal(new Color32(255, 0, 0, 0), dst[6]); // diagonal neighbour
        // Index 12 is column 2, row 2, two steps from the red corner, so a colour just filled in
        // must not spread further.
        Assert.Equal(Clear, dst[12]);
        Assert.Equal(Clear, dst[24]);
        Assert.All(dst, c => Assert.True(c.A == 0 || c == Red));
    }
}
