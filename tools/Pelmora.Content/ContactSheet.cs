/*
 * Lays the kept pictures out in a grid, left to right and then down, each scaled to its cell over
 * a checkerboard with its key beneath. It decodes the stored bytes, so
 * ContentOutput.ResolvePictures must have run first if encoding was deferred.
 */
using SkiaSharp;

namespace Pelmora.Content;

/// <summary>Every generated picture on one sheet, labelled by key, for reviewing the art at a glance.</summary>
internal static class ContactSheet
{
    public static byte[] Build(ContentOutput o)
    {
        const int cell = 150, cols = 16, label = 18;
        var pics = o.Pictures;
        // Rounds up, so a part-filled last row still gets space: 17 pictures give (17 + 15) / 16 =
        // 2 rows.
        var rows = (pics.Count + cols - 1) / cols;
        return Paint.Png(cols * cell, rows * (cell + label), c =>
        {
            c.Clear(new SKColor(250, 248, 252));
            using var check = Paint.Fill(new SKColor(232, 228, 238));
            for (var i = 0; i < pics.Count; i++)
            {
                var x = i % cols * cell;
                var y = i / cols * (cell + label);
                // Odd bands start one square further right, which makes the checks that show
                // through transparent areas.
                for (var cy = 0; cy < cell; cy += 15)
                    for (var cx = (cy / 15 % 2) * 15; cx < cell; cx += 30)
                        c.DrawRect(x + cx, y + cy, 15, 15, check);
                using var bmp = SKBitmap.Decode(pics[i].Png);
                // The smaller ratio fits both sides and leaves at least 4 pixels around: 300x150
                // scales by 142/300 to 142x71. Small pictures are enlarged.
                var s = Math.Min((cell - 8f) / bmp.Width, (cell - 8f) / bmp.Height);
                var w = bmp.Width * s; var h = bmp.Height * s;
                using var img = SKImage.FromBitmap(bmp);
                c.DrawImage(img, new SKRect(x + (cell - w) / 2, y + (cell - h) / 2, x + (cell + w) / 2, y + (cell + h) / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                var key = pics[i].Key;
                if (key.Length > 24) key = key[..24];
                Paint.PlainText(c, key, x + cell / 2f, y + cell + 13, 11, new SKColor(60, 40, 70), false);
            }
        });
    }
}
