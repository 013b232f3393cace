namespace Pelmora.Engine.Rendering;

/// <summary>
/// Straight-alpha pictures often store black in fully transparent pixels; a filtered lookup at an edge
/// then mixes that black in and draws a dark fringe. Before upload, transparent pixels borrow the
/// average colour of their visible neighbours (alpha stays 0, so nothing new becomes visible).
/// </summary>
internal static class AlphaBleed
{
    public static void Apply(ReadOnlySpan<Color32> source, Span<Color32> target, int width, int height)
    {
        source.CopyTo(target);
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < width; x++)
            {
                if (source[row + x].A != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    var yy = y + dy;
                    if ((uint)yy >= (uint)height) continue;
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var xx = x + dx;
                        if ((uint)xx >= (uint)width) continue;
                        var c = source[yy * width + xx];
                        if (c.A == 0) continue;
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        n++;
                    }
                }

                if (n > 0) target[row + x] = new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 0);
            }
        }
    }
}
