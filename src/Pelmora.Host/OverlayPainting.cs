/*
 * Paints the current state of each overlay onto the graphics object, taking positions from the
 * layout and shapes and text from the painter. It only reads the advert, dialog and notice
 * objects: their clocks and callbacks are advanced elsewhere, so drawing twice changes nothing.
 * Each method works from back to front, with the full-view dimming first where there is one. The
 * layout must be built for the same size as the graphics object, or the dimming and the contents
 * will not line up.
 */
using Pelmora.Engine;
using Pelmora.Engine.Rendering;

namespace Pelmora.Host;

/// <summary>How each overlay looks: the banner, advert boxes, videos, interstitials, dialogs and notices.</summary>
internal static class OverlayPainting
{
    private static readonly Color Scrim = new(0.05f, 0.03f, 0.08f, 0.93f);
    private static readonly Color Accent = new(1f, 0.42f, 0.62f, 1f);
    private static readonly Color Panel = new(0.2f, 0.14f, 0.3f, 1f);
    private static readonly Color Soft = new(0.85f, 0.82f, 0.9f, 1f);

    public static void DrawBanner(IGraphics g, OverlayLayout l)
    {
        var r = l.Banner;
        OverlayPainter.Fill(g, r, new Color(0.98f, 0.96f, 0.99f, 1f));
        OverlayPainter.Fill(g, new Rect(r.X, r.Y, r.Width, MathF.Max(1f, r.Height * 0.04f)), new Color(0.75f, 0.7f, 0.8f, 1f));
        // The tag and the text are placed in fractions of the banner's height, so they keep their
        // shape whatever the width.
        var tag = new Rect(r.X + r.Height * 0.2f, r.Y + r.Height * 0.25f, r.Height * 0.9f, r.Height * 0.5f);
        OverlayPainter.Fill(g, tag, new Color(1f, 0.78f, 0.2f, 1f));
        OverlayPainter.TextCentred(g, "Ad", tag, tag.Height * 0.7f, new Color(0.25f, 0.15f, 0f, 1f));
        // Takes what the tag leaves: margins of 0.2 heights before the tag, between the two and at
        // the right edge make up the 0.6.
        var text = new Rect(tag.XMax + r.Height * 0.2f, r.Y, r.Width - tag.Width - r.Height * 0.6f, r.Height);
        OverlayPainter.TextCentred(g, "Glow Up Cosmetics — tap to shop", text, r.Height * 0.34f, new Color(0.3f, 0.2f, 0.35f, 1f));
    }

    public static void DrawBox(IGraphics g, Rect r, string label)
    {
        OverlayPainter.Fill(g, r, new Color(0.95f, 0.93f, 0.97f, 0.96f));
        OverlayPainter.Frame(g, r, 2f, new Color(0.6f, 0.55f, 0.7f, 1f));
        // The smaller of the two limits wins, so a wide, low box is ruled by its height and a
        // narrow one by its width.
        OverlayPainter.TextCentred(g, label, r, MathF.Min(r.Height * 0.2f, r.Width * 0.08f), new Color(0.3f, 0.25f, 0.4f, 1f));
    }

    public static void DrawVideo(IGraphics g, OverlayLayout l, OverlayVideoAd v)
    {
        OverlayPainter.Fill(g, new Rect(0, 0, g.Width, g.Height), Scrim);
        var screen = l.VideoScreen;
        // A gradient-ish "video": bands that scroll with the clock, so the panel reads as playing.
        var bands = 6;
        for (var i = 0; i < bands; i++)
        {
            // The remainder keeps t from 0 up to but not including 1. At 2.5 seconds the shift is
            // 2 bands, so band 0 takes t = 2/6, the colour band 2 had at the start; the colours
            // move upwards and repeat every 7.5 seconds.
            var t = (i + v.Elapsed * 0.8f) % bands / bands;
            var c = Color.Lerp(new Color(0.95f, 0.45f, 0.65f, 1f), new Color(0.45f, 0.35f, 0.9f, 1f), t);
            // The extra unit of height overlaps the next band and hides seams from fractional
            // edges.
            OverlayPainter.Fill(g, new Rect(screen.X, screen.Y + screen.Height * i / bands, screen.Width, screen.Height / bands + 1), c);
        }

        OverlayPainter.TextCentred(g, "▶ Rewarded video", new Rect(screen.X, screen.Y + screen.Height * 0.3f, screen.Width, screen.Height * 0.15f), screen.Height * 0.08f, Color.White);
        // Rounded up, so 3.2 seconds left shows 4 and 0 appears only when the video has run its
        // length; the lower bound stops a late clock from counting below zero.
        var left = (int)MathF.Ceiling(MathF.Max(0, v.Length - v.Elapsed));
        OverlayPainter.TextCentred(g, left.ToString(System.Globalization.CultureInfo.InvariantCulture), new Rect(screen.X, screen.Y + screen.Height * 0.45f, screen.Width, screen.Height * 0.25f), screen.Height * 0.2f, Color.White);
        OverlayPainter.TextCentred(g, "Watch to the end for your reward", l.Caption, l.Caption.Height * 0.45f, Soft);
        OverlayPainter.TextCentred(g, v.Channel, new Rect(l.Caption.X, l.Caption.YMax, l.Caption.Width, l.Caption.Height * 0.8f), l.Caption.Height * 0.3f, Soft.WithAlpha(0.6f));
        var bar = l.Progress;
        OverlayPainter.Fill(g, bar, new Color(1, 1, 1, 0.2f));
        OverlayPainter.Fill(g, new Rect(bar.X, bar.Y, bar.Width * System.Math.Clamp(v.Elapsed / v.Length, 0f, 1f), bar.Height), Accent);
        // Closable is fixed when the video is created, so the cross is there from the first frame
        // or not at all.
        if (v.Closable) OverlayPainter.Button(g, l.Close, "×", Panel, Color.White);
    }

    public static void DrawInterstitial(IGraphics g, OverlayLayout l, OverlayInterstitialAd ad)
    {
        OverlayPainter.Fill(g, new Rect(0, 0, g.Width, g.Height), Scrim);
        var screen = l.VideoScreen;
        OverlayPainter.Fill(g, screen, new Color(0.99f, 0.9f, 0.7f, 1f));
        OverlayPainter.TextCentred(g, "Advert", new Rect(screen.X, screen.Y + screen.Height * 0.35f, screen.Width, screen.Height * 0.15f), screen.Height * 0.1f, new Color(0.4f, 0.2f, 0.1f, 1f));
        OverlayPainter.TextCentred(g, ad.Channel, new Rect(screen.X, screen.Y + screen.Height * 0.52f, screen.Width, screen.Height * 0.08f), screen.Height * 0.04f, new Color(0.4f, 0.2f, 0.1f, 0.7f));
        if (ad.CanClose) OverlayPainter.Button(g, l.Close, "×", Panel, Color.White);
        else
        {
            // Needs no lower bound: this branch runs only while Elapsed is below CloseDelay, so
            // the count is at least 1.
            var left = (int)MathF.Ceiling(ad.CloseDelay - ad.Elapsed);
            OverlayPainter.TextCentred(g, left.ToString(System.Globalization.CultureInfo.InvariantCulture), l.Close, l.Close.Height * 0.5f, Soft);
        }
    }

    public static void DrawDialog(IGraphics g, OverlayLayout l, OverlayDialog d)
    {
        OverlayPainter.Fill(g, new Rect(0, 0, g.Width, g.Height), new Color(0, 0, 0, 0.55f));
        var box = l.DialogBox(d.Buttons.Count);
        OverlayPainter.Fill(g, box, Panel);
        OverlayPainter.Frame(g, box, MathF.Max(2f, box.Width * 0.01f), Accent);
        OverlayPainter.TextCentred(g, d.Title, new Rect(box.X, box.Y + box.Width * 0.04f, box.Width, box.Width * 0.12f), box.Width * 0.07f, Color.White);
        var lines = d.Body.Split('\n');
        var lineH = box.Width * 0.07f;
        // Text starts 0.17 box widths down and the buttons at 0.48, so four lines fit (ending at
        // 0.45) and a fifth would reach into the first button.
        for (var i = 0; i < lines.Length; i++)
            OverlayPainter.TextCentred(g, lines[i], new Rect(box.X, box.Y + box.Width * 0.17f + i * lineH, box.Width, lineH), lineH * 0.62f, Soft);
        // Must get the same count as DialogBox above, since the button rectangles are derived from
        // that box; index i then names the same button in both lists.
        var rects = l.DialogButtons(d.Buttons.Count);
        for (var i = 0; i < rects.Count; i++)
            OverlayPainter.Button(g, rects[i], d.Buttons[i].Label, i == 0 ? Accent : new Color(0.4f, 0.33f, 0.5f, 1f), Color.White);
    }

    public static void DrawNotices(IGraphics g, OverlayLayout l, IReadOnlyList<OverlayNotice> notices)
    {
        for (var i = 0; i < notices.Count; i++)
        {
            // The slot follows the place in the list, so removing an earlier notice moves the
            // later ones up.
            var r = l.Notice(i);
            // Opaque until half a second is left, then a linear fade: 0.25 seconds left gives 0.5.
            var a = MathF.Min(1f, notices[i].Left * 2f);
            OverlayPainter.Fill(g, r, new Color(0.1f, 0.08f, 0.14f, 0.85f * a));
            OverlayPainter.TextCentred(g, notices[i].Text, r, r.Height * 0.42f, Color.White.WithAlpha(a));
        }
    }
}
