/*
 * Draws interface and particle pictures in code on SkiaSharp canvases. Picture methods pass
 * Paint.Png a size and a drawing callback and return the bytes it yields; Paint supplies
 * gradients, glossy shapes and text, and Looks.Col turns packed colours into SKColor. The Draw
 * helpers instead paint on a canvas they are given, inside Save and Restore, so Logo, Station and
 * OptionIcon can place them at different positions and scales. Later drawing covers earlier
 * drawing, so the order of calls in a callback is the layering. The static arrays are lookup
 * tables indexed by number, and random decoration uses fixed seeds, so it repeats from run to run.
 */
using SkiaSharp;

namespace Pelmora.Content;

/// <summary>Interface pictures: buttons, panels, bars, emoji, cards, words, icons.</summary>
internal static class UiArt
{
    /// <summary>
    /// Colours are packed as 0xAARRGGBB with full alpha: Pink is 255, 95, 162. Button takes an
    /// SKColor, so an entry has to be converted before it is passed on.
    /// </summary>
    public static readonly (string Name, uint Color)[] ButtonColors =
    {
        ("Pink", 0xFFFF5FA2), ("Green", 0xFF3FD27A), ("Blue", 0xFF3FA7FF), ("Yellow", 0xFFFFC53F),
        ("Purple", 0xFFA66BFF), ("Orange", 0xFFFF8A3F), ("Gray", 0xFFA8A4B8),
    };

    public static byte[] Button(SKColor color) => Paint.Png(240, 120, c =>
        Paint.GlossyRoundRect(c, new SKRect(6, 4, 234, 106), 40, color, 7));

    /// <summary>
    /// Builds up four layers from back to front: blurred shadow, header-coloured rim, body
    /// gradient, then a white highlight. The header colour shows only as the border left around the
    /// body.
    /// </summary>
    public static byte[] Panel(SKColor body, SKColor header) => Paint.Png(320, 320, c =>
    {
        var r = new SKRect(10, 8, 310, 302);
        // The shadow reaches 6 px below the rim and starts 8 px lower, so it shows under the
        // bottom edge and not above the top one. Each paint is disposed as soon as its shape is
        // drawn.
        using (var sh = Paint.Blurred(new SKColor(60, 20, 80, 90), 6)) c.DrawRoundRect(new SKRect(r.Left, r.Top + 8, r.Right, r.Bottom + 6), 56, 56, sh);
        using (var rim = Paint.Fill(header)) c.DrawRoundRect(r, 56, 56, rim);
        // The body is inset 8 px at the sides and top and 10 px at the bottom, which makes the
        // lower rim slightly thicker. Its corner radius of 48 is the rim's 56 less the 8 px inset,
        // so the two curves stay parallel; change them together.
        var inner = new SKRect(r.Left + 8, r.Top + 8, r.Right - 8, r.Bottom - 10);
        using (var b = Paint.Vertical(inner, Paint.Lighter(body, 0.5f), body)) c.DrawRoundRect(inner, 48, 48, b);
        // The fade to transparent runs over 60 px from the body's top, while the highlight covers
        // only 6 to 56 px of it. It therefore ends when almost invisible and leaves no hard lower
        // edge.
        using var gl = Paint.Vertical(new SKRect(0, inner.Top, 0, inner.Top + 60), new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 0));
        c.DrawRoundRect(new SKRect(inner.Left + 24, inner.Top + 6, inner.Right - 24, inner.Top + 56), 26, 26, gl);
    });

    public static byte[] DarkPanel() => Paint.Png(200, 200, c =>
    {
        // Alpha 170 leaves the panel translucent, so whatever lies behind it still shows through.
        using var p = Paint.Fill(new SKColor(30, 12, 48, 170));
        c.DrawRoundRect(new SKRect(4, 4, 196, 196), 48, 48, p);
    });

    /// <summary>
    /// Draws the empty trough that BarFill sits in. Both pictures are 400 by 56, so they line up
    /// when shown at the same position and scale.
    /// </summary>
    public static byte[] BarBack() => Paint.Png(400, 56, c =>
    {
        var r = new SKRect(2, 2, 398, 54);
        using (var rim = Paint.Fill(new SKColor(90, 40, 110))) c.DrawRoundRect(r, 26, 26, rim);
        // This rectangle and its radius of 22 match the shape in BarFill exactly. If one moves
        // without the other, the fill either spills over the rim or leaves a gap.
        var inner = new SKRect(6, 6, 394, 50);
        using var b = Paint.Vertical(inner, new SKColor(60, 24, 80), new SKColor(120, 70, 140));
        c.DrawRoundRect(inner, 22, 22, b);
    });

    /// <summary>
    /// The shape spans the whole trough, so the picture represents a full bar; showing a partial
    /// amount is left to whoever displays it.
    /// </summary>
    public static byte[] BarFill(SKColor color) => Paint.Png(400, 56, c =>
    {
        var r = new SKRect(6, 6, 394, 50);
        using (var b = Paint.Vertical(r, Paint.Lighter(color, 0.4f), Paint.Darker(color, 0.1f))) c.DrawRoundRect(r, 22, 22, b);
        // The gloss is a flat translucent strip, 12 px high with radius 6, which gives it fully
        // round ends. It stays 14 px inside the fill at each side, clear of the curved corners.
        using var gl = Paint.Fill(new SKColor(255, 255, 255, 110));
        c.DrawRoundRect(new SKRect(20, 10, 380, 22), 6, 6, gl);
    });

    // The pointer's local x runs -320..320 across a bar drawn 680 wide, centred: picture x = local x + 340.
    public static readonly (float From, float To, int Multiple)[] MultiplierBands =
    {
        (-340, -278, 2), (-278, -183, 3), (-183, -86, 4), (-86, 79, 5), (79, 175, 4), (175, 270, 3), (270, 340, 2),
    };

    public static byte[] MultiplierBar() => Paint.Png(680, 120, c =>
    {
        // Keyed by multiple, not by band position, so the two x2 bands share a colour, as do the
        // x3 and x4 pairs. A new multiple in MultiplierBands needs an entry here, or the lookup
        // throws KeyNotFoundException.
        var colors = new Dictionary<int, SKColor> { [2] = new(90, 170, 255), [3] = new(80, 210, 140), [4] = new(255, 170, 60), [5] = new(255, 80, 140) };
        var outer = new SKRect(2, 14, 678, 110);
        using (var sh = Paint.Blurred(new SKColor(50, 10, 70, 100), 5)) c.DrawRoundRect(new SKRect(outer.Left, outer.Top + 6, outer.Right, outer.Bottom + 6), 40, 40, sh);
        using (var rim = Paint.Fill(new SKColor(255, 255, 255))) c.DrawRoundRect(outer, 40, 40, rim);
        var inner = new SKRect(8, 20, 672, 104);
        c.Save();
        // The bands are plain rectangles covering picture x 0 to 680. This clip cuts them to the
        // rounded inner area from 8 to 672, with antialiased edges, and holds until the Restore
        // below. The first band thus shows only x 8 to 62.
        using (var clip = new SKPath()) { clip.AddRoundRect(inner, 34, 34); c.ClipPath(clip, SKClipOperation.Intersect, true); }
        foreach (var (from, to, m) in MultiplierBands)
        {
            // Adding 340 turns pointer units into picture pixels, half of the 680 px width. The
            // offset, the picture width and the band table have to change together.
            var r = new SKRect(from + 340, inner.Top, to + 340, inner.Bottom);
            using var p = Paint.Vertical(r, Paint.Lighter(colors[m], 0.35f), Paint.Darker(colors[m], 0.1f));
            c.DrawRect(r, p);
            using var sep = Paint.Fill(new SKColor(255, 255, 255, 200));
            // The divider is centred on the band's right edge, 1.5 px to each side. The next band
            // is painted afterwards from that same edge, so the half on the left is what stays
            // visible: 60.5 to 62 for the first band.
            c.DrawRect(new SKRect(r.Right - 1.5f, r.Top, r.Right + 1.5f, r.Bottom), sep);
            // The label is anchored at the middle of the unclipped band: x 31 for the first and
            // 336.5 for x5. Only the x5 label uses size 40; the others use 32.
            Paint.OutlinedText(c, "x" + m, (r.Left + r.Right) / 2, 78, m == 5 ? 40 : 32, SKColors.White, Paint.Darker(colors[m], 0.45f), 6, SKColors.White);
        }
        // Drawn after all bands and still under the clip, so one continuous highlight crosses the
        // dividers and labels and follows the rounded corners.
        using (var gl = Paint.Vertical(new SKRect(0, inner.Top, 0, inner.Top + 34), new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 0)))
            c.DrawRect(new SKRect(inner.Left, inner.Top, inner.Right, inner.Top + 34), gl);
        c.Restore();
    });

    public static byte[] Pointer() => Paint.Png(64, 84, c =>
    {
        // The tip is at the bottom, at x 32, which is exactly half the picture width. Keep it
        // there so that centring the picture over a position also centres the tip.
        var p = SKPath.ParseSvgPathData("M 6 8 L 58 8 L 32 76 Z");
        Paint.GlossyPath(c, p, new SKColor(255, 70, 110), 4, 4);
    });

    /// <summary>Emoji faces, 0 worst .. 3 best.</summary>
    public static byte[] Emoji(int mood) => Paint.Png(160, 160, c =>
    {
        // Moods 0, 1 and 2 have their own colours, and any other number gets the pink of mood 3.
        // The switch that draws the features falls back in the same way, so an out-of-range mood
        // still gives a complete face.
        var face = mood switch { 0 => new SKColor(120, 170, 255), 1 => new SKColor(255, 190, 80), 2 => new SKColor(255, 210, 60), _ => new SKColor(255, 120, 170) };
        Paint.GlossyCircle(c, new SKPoint(80, 76), 66, face, 6);
        var ink = new SKColor(70, 30, 40);
        using var line = Paint.Stroke(ink, 7);
        using var fill = Paint.Fill(ink);
        switch (mood)
        {
            case 0:
                c.DrawLine(46, 56, 66, 64, line); c.DrawLine(114, 56, 94, 64, line);
                // Skia measures angles clockwise from the right, with y pointing down. Starting at
                // 200 and sweeping 140 passes 270, the top of the oval, so the mouth curves into a
                // frown. The smile of mood 2 starts at 20 and passes 90, the bottom.
                c.DrawArc(new SKRect(52, 96, 108, 130), 200, 140, false, line);
                using (var tear = Paint.Fill(new SKColor(120, 220, 255))) c.DrawOval(new SKRect(44, 72, 58, 96), tear);
                break;
            case 1:
                c.DrawCircle(58, 66, 7, fill); c.DrawCircle(102, 66, 7, fill);
                c.DrawLine(56, 106, 104, 100, line);
                break;
            case 2:
                // The eyes use the same 200 to 340 degree sweep as the frown, which makes them
                // upward arches, as if closed in a smile.
                c.DrawArc(new SKRect(46, 56, 70, 76), 200, 140, false, line); c.DrawArc(new SKRect(90, 56, 114, 76), 200, 140, false, line);
                c.DrawArc(new SKRect(50, 74, 110, 116), 20, 140, false, line);
                using (var ch = Paint.Fill(new SKColor(255, 120, 140, 120))) { c.DrawCircle(40, 92, 10, ch); c.DrawCircle(120, 92, 10, ch); }
                break;
            default:
                foreach (var x in new[] { 58f, 102f })
                    using (var h = Paint.Fill(new SKColor(230, 20, 70))) c.DrawPath(Paint.Heart(x, 66, 30), h);
                using (var m = Paint.Fill(new SKColor(140, 20, 50))) c.DrawPath(SKPath.ParseSvgPathData("M 50 92 Q 80 134 110 92 Z"), m);
                // The constant seed keeps the three sparkles in the same places on every run. The
                // rectangle limits them to the upper part of the face, above the eyes.
                Paint.Sparkles(c, new Random(77), new SKRect(10, 10, 150, 40), 3, new SKColor(255, 255, 255, 200), 12);
                break;
        }
    });

    public static byte[] EmojiLine() => Paint.Png(64, 12, c =>
    {
        using var p = Paint.Fill(SKColors.White);
        // The strip runs the full width with no side margin. Its radius of 4 is half its 8 px
        // height, so both ends are round.
        c.DrawRoundRect(new SKRect(0, 2, 64, 10), 4, 4, p);
    });

    public static byte[] RateCard() => Paint.Png(220, 280, c =>
    {
        Paint.GlossyRoundRect(c, new SKRect(8, 6, 212, 266), 30, new SKColor(255, 120, 180), 7);
        // The white area starts at y 60, leaving a strip of the pink card above it where the star
        // sits.
        using (var inner = Paint.Vertical(new SKRect(24, 60, 196, 240), SKColors.White, new SKColor(255, 236, 246))) c.DrawRoundRect(new SKRect(24, 60, 196, 240), 20, 20, inner);
        Paint.GlossyPath(c, Paint.Star(110, 34, 26, 11), new SKColor(255, 210, 60), 2, 3);
    });

    public static byte[] TotalPanel() => Paint.Png(360, 140, c =>
    {
        Paint.GlossyRoundRect(c, new SKRect(6, 6, 354, 124), 50, new SKColor(166, 107, 255), 7);
        Paint.GlossyPath(c, Paint.Heart(62, 66, 64), new SKColor(255, 70, 120), 2, 3);
    });

    public static readonly string[] Words = { "Adorable", "Glamorous", "Pretty", "Sexy", "Sensational", "Elegant" };

    /// <summary>
    /// Draws one praise word with an exclamation mark. The index i picks both the palette and the
    /// sparkle seed, so the same word and index give the same arrangement.
    /// </summary>
    public static byte[] Word(string word, int i) => Paint.Png(640, 190, c =>
    {
        var palettes = new[] { (0xFFFF5FA2u, 0xFFFFE0F0u), (0xFFB05AFFu, 0xFFF0DCFFu), (0xFFFF7AB8u, 0xFFFFF0F8u), (0xFFE8204Au, 0xFFFFD0DCu), (0xFFFF8A1Fu, 0xFFFFF0A0u), (0xFF3F8FFFu, 0xFFE0F2FFu) };
        // Six palettes wrap around: indexes 0 to 5 give each entry of Words its own colours, and 6
        // returns to the first. The index must not be negative, because the remainder would be
        // negative too and the array access would throw.
        var (main, light) = palettes[i % palettes.Length];
        Paint.Sparkles(c, new Random(500 + i), new SKRect(20, 10, 620, 180), 10, Looks.Col(light).WithAlpha(220), 16);
        // Long words shrink to stay within the 640 px picture. Length is counted without the added
        // exclamation mark: "Glamorous" has 9 letters and keeps size 112, while "Sensational" has
        // 11 and drops to 92.
        var size = word.Length > 9 ? 92f : 112f;
        Paint.OutlinedText(c, word + "!", 320, 128, size, Looks.Col(main), SKColors.White, 18, Looks.Col(light));
    });

    public static byte[] Diamond() => Paint.Png(112, 112, c =>
    {
        var p = Paint.Diamond(56, 58, 92, 84);
        Paint.GlossyPath(c, p, new SKColor(70, 200, 255), 4, 3);
        using var facet = Paint.Stroke(new SKColor(255, 255, 255, 150), 2.5f);
        // The facet lines are fixed pixel positions chosen for this outline, not computed from it.
        // If the arguments to Paint.Diamond change, these end points need to be redone.
        c.DrawLine(16, 46, 96, 46, facet);
        c.DrawLine(40, 20, 56, 46, facet); c.DrawLine(72, 20, 56, 46, facet); c.DrawLine(56, 46, 56, 98, facet);
    });

    public static byte[] Heart() => Paint.Png(112, 112, c => Paint.GlossyPath(c, Paint.Heart(56, 58, 96), new SKColor(255, 60, 110), 4, 3));

    public static byte[] VideoMark() => Paint.Png(96, 72, c =>
    {
        Paint.GlossyRoundRect(c, new SKRect(4, 4, 92, 66), 16, new SKColor(255, 80, 80), 3);
        using var tri = Paint.Fill(SKColors.White);
        c.DrawPath(SKPath.ParseSvgPathData("M 38 20 L 64 35 L 38 50 Z"), tri);
    });

    /// <summary>
    /// TierColors and TierWords are matched by position: tier 0 is STYLIST with the first colour,
    /// tier 4 is QUEEN with the last. Adding a tier means extending both arrays.
    /// </summary>
    public static readonly uint[] TierColors = { 0xFFCD8A5A, 0xFFB8C4D8, 0xFFFFC83F, 0xFFFF6FB0, 0xFF9A6BFF };
    public static readonly string[] TierWords = { "STYLIST", "ICON", "IDOL", "STAR", "QUEEN" };

    /// <summary>
    /// Accepts tiers 0 to 4; anything else throws when TierColors is indexed. The printed number is
    /// one higher, so tier 0 shows 1 and tier 4 shows 5.
    /// </summary>
    public static byte[] Badge(int tier) => Paint.Png(128, 128, c =>
    {
        var col = Looks.Col(TierColors[tier]);
        // The last argument to Paint.Star is 6 for even tiers and 7 for odd ones, so neighbouring
        // tiers differ in outline as well as in colour.
        Paint.GlossyPath(c, Paint.Star(64, 66, 58, 30, 6 + tier % 2), col, 4, 4);
        Paint.OutlinedText(c, (tier + 1).ToString(), 64, 80, 40, SKColors.White, Paint.Darker(col, 0.5f), 7, SKColors.White);
    });

    /// <summary>
    /// Goes through BarFill, so a tier-coloured fill keeps the size and inset that fit BarBack.
    /// </summary>
    public static byte[] DanBarFill(int tier) => BarFill(Looks.Col(TierColors[tier]));

    public static byte[] Switch(bool on) => Paint.Png(168, 88, c =>
    {
        Paint.GlossyRoundRect(c, new SKRect(4, 6, 164, 80), 37, on ? new SKColor(80, 210, 120) : new SKColor(170, 165, 185), 4, false);
        // The knob sits at x 126 when on and at 42 when off, both 42 px from the nearer side of
        // the 168 px picture. The label goes on the opposite side so that the knob doesn't cover
        // it.
        Paint.GlossyCircle(c, new SKPoint(on ? 126 : 42, 42), 30, SKColors.White, 3);
        Paint.PlainText(c, on ? "ON" : "OFF", on ? 62 : 110, 52, 24, new SKColor(255, 255, 255, 230));
    });

    public static byte[] LevelCell(int state) => Paint.Png(128, 128, c =>
    {
        // State 0 is grey, 1 is pink with a tick, and 2 is gold with a glow. The colour falls back
        // to gold for any other number, but the glow is tested for exactly 2.
        var col = state switch { 0 => new SKColor(190, 180, 205), 1 => new SKColor(255, 95, 162), _ => new SKColor(255, 200, 60) };
        // The glow goes down before the circle so that it lies behind it. With radius 64 against
        // the circle's 48, it shows as a halo fading out at the picture's edge.
        if (state == 2)
            using (var glow = Paint.Radial(new SKPoint(64, 64), 64, new SKColor(255, 240, 120, 200), new SKColor(255, 240, 120, 0))) c.DrawCircle(64, 64, 64, glow);
        Paint.GlossyCircle(c, new SKPoint(64, 60), 48, col, 5);
        if (state == 1)
            using (var tick = Paint.Stroke(SKColors.White, 9)) c.DrawPath(SKPath.ParseSvgPathData("M 40 62 L 58 80 L 90 44"), tick);
    });

    public static readonly uint[] BagColors = { 0xFFE8304A, 0xFF2FB86A, 0xFFFFB83F, 0xFF4F8FFF, 0xFFB05AFF };

    public static byte[] Bag(int i) => Paint.Png(160, 160, c =>
    {
        // Indexes past the table wrap around, so bag 5 has the colour of bag 0. The index must not
        // be negative.
        var col = Looks.Col(BagColors[i % BagColors.Length]);
        // BagShadow repeats this outline as its own path text. Edit both together, or the
        // silhouette will no longer match the bag.
        var body = SKPath.ParseSvgPathData("M 40 60 C 20 80 18 140 44 148 L 116 148 C 142 140 140 80 120 60 Z");
        Paint.GlossyPath(c, body, col, 5, 4);
        // From here each piece covers part of the one before: the tie hides the top edge of the
        // sack, the bow overlaps the tie, and the knot hides the point where the two loops meet.
        using (var tie = Paint.Fill(new SKColor(255, 215, 80))) c.DrawRoundRect(new SKRect(44, 50, 116, 66), 8, 8, tie);
        using (var bow = Paint.Fill(new SKColor(255, 230, 110)))
        {
            c.DrawOval(new SKRect(48, 26, 80, 56), bow);
            c.DrawOval(new SKRect(80, 26, 112, 56), bow);
        }
        using (var knot = Paint.Fill(new SKColor(240, 180, 40))) c.DrawCircle(80, 48, 9, knot);
        using var star = Paint.Fill(new SKColor(255, 255, 255, 200));
        c.DrawPath(Paint.Star(80, 108, 18, 8), star);
    });

    public static byte[] Toast() => Paint.Png(420, 100, c =>
    {
        using var p = Paint.Fill(new SKColor(40, 16, 56, 210));
        c.DrawRoundRect(new SKRect(4, 4, 416, 96), 44, 44, p);
    });

    public static byte[] Logo() => Paint.Png(820, 380, c =>
    {
        var rng = new Random(4242);
        using (var glow = Paint.Radial(new SKPoint(410, 190), 380, new SKColor(255, 200, 230, 160), new SKColor(255, 200, 230, 0))) c.DrawCircle(410, 190, 380, glow);
        // The generator is used for this one call and has a constant seed, so the logo's sparkles
        // do not move between runs. They are drawn before the text, so the letters stay on top.
        Paint.Sparkles(c, rng, new SKRect(40, 20, 780, 360), 14, new SKColor(255, 240, 255, 230), 20);
        Paint.OutlinedText(c, "Pelmora", 410, 220, 170, new SKColor(255, 70, 150), SKColors.White, 26, new SKColor(255, 190, 225));
        Paint.OutlinedText(c, "MAKEUP BATTLE", 410, 318, 62, new SKColor(150, 80, 255), SKColors.White, 14, new SKColor(220, 190, 255));
        // a lipstick dotting the i-less name: a small prop that says what the game is
        DrawLipstick(c, 740, 120, 0.7f, new SKColor(230, 30, 90));
        Paint.GlossyPath(c, Paint.Heart(92, 110, 70), new SKColor(255, 90, 140), 3, 4);
    });

    /// <summary>
    /// The point x, y is the top centre of the silver collar, not the middle of the lipstick: the
    /// coloured tip rises above it and the gold base hangs below. The caller's canvas state is
    /// restored at the end.
    /// </summary>
    public static void DrawLipstick(SKCanvas c, float x, float y, float s, SKColor color)
    {
        c.Save();
        // Translate comes first so that x and y stay in the caller's pixels, unaffected by scale
        // or rotation. For Station's call at 84, 70 with scale 0.55, the bottom of the base, local
        // 0, 110, lands near 65, 128, so the lipstick leans to the right at its tip.
        c.Translate(x, y); c.Scale(s); c.RotateDegrees(18);
        // The parts overlap on purpose: the collar covers the top 6 units of the base, and the tip
        // covers the top 4 of the collar. Drawing from the bottom upwards keeps gaps from showing
        // at the joints.
        Paint.GlossyRoundRect(c, new SKRect(-30, 30, 30, 110), 10, new SKColor(255, 200, 80), 3);
        Paint.GlossyRoundRect(c, new SKRect(-22, 0, 22, 36), 6, new SKColor(235, 235, 245), 2);
        var tip = SKPath.ParseSvgPathData("M -18 4 L -18 -50 C -10 -70 18 -78 18 -60 L 18 4 Z");
        Paint.GlossyPath(c, tip, color, 2, 3);
        c.Restore();
    }

    /// <summary>
    /// Each known kind paints a coloured disc and then a mostly white symbol. The names are matched
    /// exactly, including case, and there is no default, so an unknown kind draws nothing and
    /// raises no error.
    /// </summary>
    public static byte[] Icon(string kind) => Paint.Png(128, 128, c =>
    {
        // These two paints are shared by several cases and are therefore released once, after the
        // switch. Paints needed by a single symbol are created and disposed inside its case.
        var white = Paint.Fill(SKColors.White);
        var line = Paint.Stroke(SKColors.White, 10);
        switch (kind)
        {
            case "Close":
                Paint.GlossyCircle(c, new SKPoint(64, 62), 52, new SKColor(255, 90, 110));
                c.DrawLine(44, 42, 84, 82, line); c.DrawLine(84, 42, 44, 82, line);
                break;
            case "Settings":
                Paint.GlossyCircle(c, new SKPoint(64, 62), 52, new SKColor(120, 140, 255));
                // Eight teeth stand 45 degrees apart. Save and Restore around each one stop the
                // rotations from adding up. The teeth reach inwards to radius 20 and the disc
                // drawn next has radius 22, so they join without a seam.
                for (var i = 0; i < 8; i++) { c.Save(); c.Translate(64, 62); c.RotateDegrees(i * 45); c.DrawRoundRect(new SKRect(-7, -36, 7, -20), 3, 3, white); c.Restore(); }
                c.DrawCircle(64, 62, 22, white);
                // The hole is only a dot in the background colour, not a real opening, so this
                // colour has to match the disc above.
                using (var hole = Paint.Fill(new SKColor(120, 140, 255))) c.DrawCircle(64, 62, 9, hole);
                break;
            case "Rank":
                Paint.GlossyCircle(c, new SKPoint(64, 62), 52, new SKColor(255, 190, 50));
                // Three bars share the baseline at y 92 with heights of 30, 50 and 20, forming a
                // podium with the tallest in the middle.
                c.DrawRect(new SKRect(30, 62, 52, 92), white); c.DrawRect(new SKRect(53, 42, 75, 92), white); c.DrawRect(new SKRect(76, 72, 98, 92), white);
                break;
            case "Skin":
                Paint.GlossyCircle(c, new SKPoint(64, 62), 52, new SKColor(255, 140, 190));
                using (var pal = Paint.Fill(new SKColor(255, 232, 214))) c.DrawOval(new SKRect(30, 36, 98, 90), pal);
                // Despite its name, dx is an absolute x in the picture: the three paint dots sit
                // at 44, 62 and 80.
                foreach (var (dx, col) in new[] { (44f, 0xFFFF5F8Au), (62f, 0xFFFFC040u), (80f, 0xFF6FB0FFu) })
                    using (var d = Paint.Fill(Looks.Col(col))) c.DrawCircle(dx, 56, 8, d);
                break;
            case "Music":
                Paint.GlossyCircle(c, new SKPoint(64, 62), 52, new SKColor(166, 107, 255));
                c.DrawOval(new SKRect(36, 76, 60, 94), white); c.DrawRect(new SKRect(54, 34, 62, 86), white);
                c.DrawPath(SKPath.ParseSvgPathData("M 56 34 L 90 42 L 90 56 L 56 48 Z"), white);
                break;
            case "Sound":
                Paint.GlossyCircle(c, new SKPoint(64, 62), 52, new SKColor(60, 190, 160));
                c.DrawPath(SKPath.ParseSvgPathData("M 32 52 L 48 52 L 66 36 L 66 88 L 48 72 L 32 72 Z"), white);
                // A sweep from -50 to 50 degrees is centred on the right-hand direction, so both
                // arcs open away from the speaker.
                using (var w = Paint.Stroke(SKColors.White, 6)) { c.DrawArc(new SKRect(60, 44, 84, 80), -50, 100, false, w); c.DrawArc(new SKRect(62, 34, 100, 90), -50, 100, false, w); }
                break;
            case "Vibration":
                Paint.GlossyCircle(c, new SKPoint(64, 62), 52, new SKColor(255, 140, 70));
                c.DrawRoundRect(new SKRect(48, 30, 80, 94), 8, 8, white);
                using (var w = Paint.Stroke(SKColors.White, 5)) { c.DrawLine(36, 46, 36, 78, w); c.DrawLine(92, 46, 92, 78, w); c.DrawLine(26, 54, 26, 70, w); c.DrawLine(102, 54, 102, 70, w); }
                break;
            case "Xmas":
                Paint.GlossyCircle(c, new SKPoint(64, 62), 52, new SKColor(230, 50, 70));
                using (var tree = Paint.Fill(new SKColor(60, 200, 110))) c.DrawPath(SKPath.ParseSvgPathData("M 64 22 L 92 64 L 78 64 L 98 92 L 30 92 L 50 64 L 36 64 Z"), tree);
                using (var star = Paint.Fill(new SKColor(255, 220, 60))) c.DrawPath(Paint.Star(64, 24, 12, 5), star);
                break;
            case "Check":
                Paint.GlossyCircle(c, new SKPoint(64, 62), 52, new SKColor(70, 200, 110));
                using (var t = Paint.Stroke(SKColors.White, 12)) c.DrawPath(SKPath.ParseSvgPathData("M 38 64 L 58 84 L 92 44"), t);
                break;
            case "Lock":
                Paint.GlossyCircle(c, new SKPoint(64, 62), 52, new SKColor(140, 130, 160));
                // Starting at 180 and sweeping 180 draws only the upper half of the oval, which
                // forms the shackle above the body.
                using (var sh = Paint.Stroke(SKColors.White, 9)) c.DrawArc(new SKRect(44, 30, 84, 70), 180, 180, false, sh);
                c.DrawRoundRect(new SKRect(38, 54, 90, 94), 8, 8, white);
                break;
            case "Play":
                Paint.GlossyCircle(c, new SKPoint(64, 62), 52, new SKColor(255, 95, 162));
                c.DrawPath(SKPath.ParseSvgPathData("M 50 36 L 92 62 L 50 88 Z"), white);
                break;
            case "Skip":
                Paint.GlossyCircle(c, new SKPoint(64, 62), 52, new SKColor(120, 120, 140));
                c.DrawPath(SKPath.ParseSvgPathData("M 36 38 L 64 62 L 36 86 Z M 64 38 L 92 62 L 64 86 Z"), white);
                break;
        }
        white.Dispose(); line.Dispose();
    });

    public static byte[] CoinArea() => Paint.Png(300, 96, c =>
    {
        using var p = Paint.Fill(new SKColor(40, 16, 56, 160));
        c.DrawRoundRect(new SKRect(40, 16, 296, 84), 34, 34, p);
        // The gem is drawn after the dark strip so that it overlaps its left end. It uses the same
        // blue as Diamond, not the gold of Coin.
        var d = Paint.Diamond(48, 50, 80, 72);
        Paint.GlossyPath(c, d, new SKColor(70, 200, 255), 3, 3);
    });

    /// <summary>The four station icons on the arches: cheek, lip, earring, hair.</summary>
    public static byte[] Station(int i) => Paint.Png(160, 160, c =>
    {
        // The array is indexed before the switch runs, so i must be 0 to 3 and anything else
        // throws. The default branch below is therefore reached only for 3.
        var bg = new[] { new SKColor(255, 140, 170), new SKColor(255, 80, 120), new SKColor(255, 200, 70), new SKColor(170, 110, 255) }[i];
        Paint.GlossyCircle(c, new SKPoint(80, 78), 68, bg, 6);
        switch (i)
        {
            case 0: DrawBlushCompact(c, 80, 80, 0.9f, new SKColor(255, 110, 150)); break;
            case 1: DrawLipstick(c, 84, 70, 0.55f, new SKColor(220, 20, 70)); break;
            case 2: DrawEarringIcon(c, 80, 80, 0.9f, 1, new SKColor(245, 200, 80), new SKColor(255, 250, 245)); break;
            default: DrawHairIcon(c, 80, 84, 0.8f, 0, new SKColor(120, 70, 40)); break;
        }
    });

    /// <summary>
    /// Draws centred on x, y with a radius of 48 before scaling: gold case, then coloured pan, then
    /// a pale arc as shine. The pan's gradient is centred at -8, -8, which puts the lighter area at
    /// the upper left.
    /// </summary>
    public static void DrawBlushCompact(SKCanvas c, float x, float y, float s, SKColor color)
    {
        c.Save(); c.Translate(x, y); c.Scale(s);
        Paint.GlossyCircle(c, new SKPoint(0, 0), 48, new SKColor(250, 225, 150), 3);
        using (var pan = Paint.Radial(new SKPoint(-8, -8), 44, Paint.Lighter(color, 0.35f), Paint.Darker(color, 0.1f))) c.DrawCircle(0, 0, 36, pan);
        using (var brush = Paint.Stroke(new SKColor(255, 255, 255, 140), 6)) c.DrawArc(new SKRect(-24, -24, 24, 24), 200, 70, false, brush);
        c.Restore();
    }

    /// <summary>
    /// The origin lies in the middle of the icon, with the hook above it. Metal always colours the
    /// hook. Shapes 0, 4 and the default use metal for the body too and ignore gem.
    /// </summary>
    public static void DrawEarringIcon(SKCanvas c, float x, float y, float s, int shape, SKColor metal, SKColor gem)
    {
        c.Save(); c.Translate(x, y); c.Scale(s);
        using (var hook = Paint.Stroke(metal, 6)) c.DrawArc(new SKRect(-12, -56, 12, -30), 180, 200, false, hook);
        switch (shape)
        {
            case 0: using (var r = Paint.Stroke(metal, 10)) c.DrawCircle(0, 6, 34, r); using (var hl = Paint.Stroke(new SKColor(255, 255, 255, 160), 3)) c.DrawArc(new SKRect(-30, -24, 30, 36), 200, 80, false, hl); break;
            case 1: Paint.GlossyCircle(c, new SKPoint(0, 16), 24, gem, 2); using (var l = Paint.Stroke(metal, 5)) c.DrawLine(0, -32, 0, -8, l); break;
            case 2: Paint.GlossyPath(c, Paint.Star(0, 0, 36, 15), gem, 2, 3); break;
            case 3: Paint.GlossyPath(c, Paint.Heart(0, 16, 52), gem, 2, 3); using (var l = Paint.Stroke(metal, 5)) c.DrawLine(0, -32, 0, -6, l); break;
            case 4: using (var p = Paint.Fill(metal)) c.DrawPath(SKPath.ParseSvgPathData("M -10 -28 A 34 34 0 1 0 26 20 A 26 26 0 1 1 -10 -28 Z"), p); break;
            case 5:
                Paint.GlossyCircle(c, new SKPoint(0, -14), 12, metal, 1);
                // Five strands fan out: their tops are 5 units apart and their lower ends 8, so
                // the tassel widens from 20 units to 32.
                for (var i = -2; i <= 2; i++) using (var t = Paint.Stroke(gem, 5)) c.DrawLine(i * 5, -4, i * 8, 40, t);
                break;
            case 6: Paint.GlossyPath(c, Paint.Diamond(0, 0, 52, 56), gem, 2, 3); break;
            case 7:
                // Five discs stand 72 degrees apart on a circle of radius 16 around 0, 8. The
                // metal disc drawn afterwards at that centre covers the place where they meet.
                for (var i = 0; i < 5; i++) { var a = i * MathF.PI * 2 / 5; Paint.GlossyCircle(c, new SKPoint(16 * MathF.Cos(a), 8 + 16 * MathF.Sin(a)), 13, gem, 0); }
                Paint.GlossyCircle(c, new SKPoint(0, 8), 9, metal, 0);
                break;
            case 8:
                // The arc's oval has its centre at y 5, and the sweep from 0 to 180 draws its
                // lower half. The straight line at y 5 joins the two ends.
                using (var a = Paint.Stroke(metal, 4)) { c.DrawArc(new SKRect(-30, -20, 30, 30), 0, 180, false, a); c.DrawLine(-30, 5, 30, 5, a); }
                // The offset follows the arc: for i from -2 to 2, x is -26, -13, 0, 13, 26 and y
                // is 30, 38, 46, 38, 30, so the middle drop hangs lowest.
                for (var i = -2; i <= 2; i++) Paint.GlossyPath(c, Paint.Diamond(i * 13, 30 + (2 - Math.Abs(i)) * 8, 12, 18), gem, 0, 1);
                break;
            default:
                // Any shape outside 0 to 8 ends up here: a shaft with a wide head and two rust
                // spots.
                using (var b = Paint.Fill(metal)) { c.DrawRect(new SKRect(-8, -24, 8, 30), b); c.DrawRect(new SKRect(-20, -30, 20, -18), b); }
                using (var rust = Paint.Fill(new SKColor(150, 80, 40, 160))) { c.DrawCircle(-4, 4, 5, rust); c.DrawCircle(5, 18, 4, rust); }
                break;
        }
        c.Restore();
    }

    /// <summary>
    /// Layers are back hair, face, fringe and sheen. Only the back hair depends on style; the face
    /// has to follow it to cover its middle, and the fringe has to follow the face to lie across
    /// the forehead.
    /// </summary>
    public static void DrawHairIcon(SKCanvas c, float x, float y, float s, int style, SKColor hair)
    {
        c.Save(); c.Translate(x, y); c.Scale(s);
        var light = Paint.Lighter(hair, 0.35f);
        // Each call creates a new paint that the caller must dispose. The gradient spans the
        // rectangle passed in, so the fringe gets its own full run from light to dark and stands
        // out from the hair behind it.
        SKPaint HairPaint(SKRect r) => Paint.Vertical(r, light, Paint.Darker(hair, 0.15f));
        // back mass by style
        using (var back = HairPaint(new SKRect(-60, -60, 60, 70)))
        {
            switch (style)
            {
                case 0: c.DrawRoundRect(new SKRect(-52, -50, 52, 66), 40, 40, back); break;
                case 1: c.DrawRoundRect(new SKRect(-54, -52, 54, 22), 44, 44, back); break;
                case 2: c.DrawOval(new SKRect(-50, -56, 50, 20), back); c.DrawOval(new SKRect(36, -36, 70, 50), back); break;
                case 3: c.DrawOval(new SKRect(-50, -56, 50, 20), back); c.DrawOval(new SKRect(-76, -30, -40, 50), back); c.DrawOval(new SKRect(40, -30, 76, 50), back); break;
                case 4: c.DrawOval(new SKRect(-50, -50, 50, 20), back); c.DrawCircle(0, -60, 24, back); break;
                case 5: for (var i = 0; i < 9; i++) { var a = MathF.PI * (0.9f + i * 0.15f); c.DrawCircle(44 * MathF.Cos(a), -6 + 44 * MathF.Sin(a) * -1, 22, back); } break;
                case 6: c.DrawOval(new SKRect(-48, -52, 48, 4), back); break;
                // Four ovals, each 20 units high and 16 apart, overlap by 4 and read as a braid.
                // Styles outside 0 to 6 also get this shape.
                default: c.DrawOval(new SKRect(-50, -56, 50, 20), back); for (var i = 0; i < 4; i++) c.DrawOval(new SKRect(28, 4 + i * 16, 52, 24 + i * 16), back); break;
            }
        }
        using (var face = Paint.Fill(new SKColor(255, 228, 212))) c.DrawOval(new SKRect(-34, -30, 34, 40), face);
        using (var fringe = HairPaint(new SKRect(-40, -50, 40, -10)))
            c.DrawPath(SKPath.ParseSvgPathData("M -40 -8 C -44 -44 -10 -56 0 -50 C 16 -58 46 -44 40 -8 C 30 -22 16 -26 4 -18 C -8 -28 -24 -24 -40 -8 Z"), fringe);
        using (var sheen = Paint.Stroke(new SKColor(255, 255, 255, 110), 5)) c.DrawArc(new SKRect(-36, -52, 20, -20), 200, 60, false, sheen);
        c.Restore();
    }

    public static byte[] SkinColorIcon(SKColor tint) => Paint.Png(128, 128, c =>
    {
        // Multiplies a base skin tone of 255, 226, 210 by the tint, channel by channel. A white
        // tint returns the base, and a tint of 200, 200, 200 gives 200, 177, 164 because the casts
        // drop fractions. A channel can only stay equal or get darker, so no byte overflows. The
        // tint's alpha is ignored.
        var skin = new SKColor((byte)(255 * tint.Red / 255f), (byte)(226 * tint.Green / 255f), (byte)(210 * tint.Blue / 255f));
        Paint.GlossyCircle(c, new SKPoint(64, 62), 52, skin, 5);
    });

    /// <summary>Option icon shown on the choice panel's button.</summary>
    public static byte[] OptionIcon(int category, Look l) => Paint.Png(160, 160, c =>
    {
        // Categories are 0 cheek, 1 lip and 2 earring, with any other number treated as hair, here
        // and in the drawing switch below. The hurt flag of the chosen category alone decides
        // whether the card is greyish.
        var hurt = category switch { 0 => l.CheekHurt, 1 => l.LipHurt, 2 => l.EarringHurt, _ => l.HairHurt };
        var bg = hurt ? new SKColor(200, 200, 190) : new SKColor(255, 246, 250);
        Paint.GlossyRoundRect(c, new SKRect(6, 6, 154, 150), 30, bg, 4, false);
        using (var halo = Paint.Radial(new SKPoint(80, 76), 70, new SKColor(255, 255, 255, 220), new SKColor(255, 255, 255, 0))) c.DrawCircle(80, 76, 70, halo);
        switch (category)
        {
            case 0:
                DrawBlushCompact(c, 80, 80, 0.95f, Looks.Col(l.Cheek));
                // EyeShadow is optional. Without a value no dot is drawn and the compact stands
                // alone.
                if (l.EyeShadow is uint es) using (var dot = Paint.Fill(Looks.Col(es))) c.DrawCircle(122, 40, 16, dot);
                break;
            case 1: DrawLipstick(c, 84, 70, 0.6f, Looks.Col(l.Lip)); break;
            case 2:
                // grouped selections wear one shared model, so the icon shows that model's look
                var e = Looks.EarringLook(Looks.EarringModelKey(l.Number));
                // Shape, metal and gem come from the shared model's look, whereas the hurt flag
                // above was read from the look passed in.
                DrawEarringIcon(c, 80, 84, 0.95f, e.EarringShape, Looks.Col(e.Metal), Looks.Col(e.Gem));
                break;
            // The centre is lowered to y 90 to make room for tall hair. The bun of style 4 reaches
            // 84 units up, which at scale 0.85 ends near y 19, below the card's top edge at 6.
            default: DrawHairIcon(c, 80, 90, 0.85f, l.HairStyle, Looks.Col(l.Hair)); break;
        }
    });

    public static byte[] Coin() => Paint.Png(96, 96, c =>
    {
        Paint.GlossyCircle(c, new SKPoint(48, 46), 40, new SKColor(255, 196, 40), 3);
        using (var ring = Paint.Stroke(new SKColor(220, 140, 20), 4)) c.DrawCircle(48, 46, 28, ring);
        using var star = Paint.Fill(new SKColor(255, 240, 170));
        c.DrawPath(Paint.Star(48, 47, 16, 7), star);
    });

    public static byte[] OptionSlot(bool selected) => Paint.Png(200, 200, c =>
    {
        // The selected slot is only a glowing outline with nothing painted inside, so what lies
        // behind it shows through. The unselected slot is a filled white card.
        if (selected)
        {
            using var glow = Paint.Blurred(new SKColor(255, 220, 80, 230), 6);
            // The blurred paint is switched to stroke so that only the outline glows; left as a
            // fill it would flood the whole slot. Its width of 14 extends 2 px beyond each side of
            // the 10 px rim before the blur is added.
            glow.Style = SKPaintStyle.Stroke;
            glow.StrokeWidth = 14;
            c.DrawRoundRect(new SKRect(14, 14, 186, 186), 36, 36, glow);
            using var rim = Paint.Stroke(new SKColor(255, 200, 40), 10);
            c.DrawRoundRect(new SKRect(14, 14, 186, 186), 36, 36, rim);
        }
        else
        {
            Paint.GlossyRoundRect(c, new SKRect(10, 8, 190, 186), 38, new SKColor(255, 255, 255), 6, false);
            using var inner = Paint.Stroke(new SKColor(255, 180, 215), 5);
            c.DrawRoundRect(new SKRect(20, 18, 180, 172), 30, 30, inner);
        }
    });

    public static byte[] NoticeDot() => Paint.Png(48, 48, c =>
    {
        Paint.GlossyCircle(c, new SKPoint(24, 23), 18, new SKColor(255, 50, 70), 2);
        Paint.PlainText(c, "!", 24, 32, 24, SKColors.White);
    });

    public static byte[] BagLight() => Paint.Png(200, 200, c =>
    {
        using var glow = Paint.Radial(new SKPoint(100, 100), 100, new[] { new SKColor(255, 250, 190, 230), new SKColor(255, 220, 120, 120), new SKColor(255, 220, 120, 0) }, new[] { 0f, 0.5f, 1f });
        c.DrawCircle(100, 100, 100, glow);
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays stand 30 degrees apart. Each wedge is 20 units wide at 96 from the
            // centre, about 12 degrees, which leaves some 18 degrees of plain glow between rays.
            // Restore resets the rotation for the next one.
            c.Save(); c.Translate(100, 100); c.RotateDegrees(i * 30);
            using var ray = Paint.Fill(new SKColor(255, 255, 255, 70));
            c.DrawPath(SKPath.ParseSvgPathData("M 0 0 L -10 -96 L 10 -96 Z"), ray);
            c.Restore();
        }
    });

    public static byte[] BagShadow() => Paint.Png(160, 160, c =>
    {
        using var p = Paint.Fill(new SKColor(40, 20, 60, 150));
        c.DrawPath(SKPath.ParseSvgPathData("M 40 60 C 20 80 18 140 44 148 L 116 148 C 142 140 140 80 120 60 Z"), p);
        // One rounded block stands in for the tie and bow of Bag. Body and block use the same
        // translucent paint, so the strip where they overlap, y 60 to 66, comes out darker.
        c.DrawRoundRect(new SKRect(44, 30, 116, 66), 16, 16, p);
        Paint.PlainText(c, "?", 80, 128, 56, new SKColor(255, 255, 255, 170));
    });

    /// <summary>Particle pictures for the effects on the runner, the tower and the screens.</summary>
    public static byte[] Fx(string kind) => Paint.Png(128, 128, c =>
    {
        switch (kind)
        {
            case "Glow":
                using (var g = Paint.Radial(new SKPoint(64, 64), 64, new[] { new SKColor(255, 255, 255, 255), new SKColor(255, 230, 250, 120), new SKColor(255, 230, 250, 0) }, new[] { 0f, 0.35f, 1f })) c.DrawCircle(64, 64, 64, g);
                break;
            case "Sparkle":
                using (var g = Paint.Radial(new SKPoint(64, 64), 40, new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0))) c.DrawCircle(64, 64, 40, g);
                using (var st = Paint.Fill(SKColors.White)) c.DrawPath(Paint.Star(64, 64, 60, 10, 4, 0), st);
                break;
            case "Heart":
                Paint.GlossyPath(c, Paint.Heart(64, 66, 104), new SKColor(255, 70, 130), 0, 3);
                break;
            case "Star":
                Paint.GlossyPath(c, Paint.Star(64, 66, 56, 24), new SKColor(255, 210, 60), 0, 3);
                break;
            case "Smoke":
                // Both circles share one gradient fixed at the picture's centre, 64, 64, and not
                // at their own centres. Their farthest points lie about 55 and 59 from there,
                // within the fade that ends at 60, so the puff has soft edges. Where the circles
                // overlap the smoke is denser.
                using (var g = Paint.Radial(new SKPoint(64, 64), 60, new[] { new SKColor(255, 255, 255, 220), new SKColor(240, 235, 250, 150), new SKColor(240, 235, 250, 0) }, new[] { 0f, 0.6f, 1f }))
                { c.DrawCircle(50, 70, 40, g); c.DrawCircle(78, 58, 44, g); }
                break;
            case "Drop":
                Paint.GlossyPath(c, SKPath.ParseSvgPathData("M 64 10 C 84 46 100 64 100 84 C 100 104 84 118 64 118 C 44 118 28 104 28 84 C 28 64 44 46 64 10 Z"), new SKColor(140, 230, 200), 0, 3);
                break;
            case "Ring":
                using (var r = Paint.Stroke(new SKColor(255, 240, 150), 10)) c.DrawCircle(64, 64, 52, r);
                using (var r2 = Paint.Stroke(new SKColor(255, 255, 255, 160), 4)) c.DrawCircle(64, 64, 44, r2);
                break;
            case "Snow":
                // One paint serves all six arms, which are turned 60 degrees apart. Each arm is 52
                // long, with two side branches leaving it at 30.
                using (var w = Paint.Stroke(SKColors.White, 7))
                    for (var i = 0; i < 6; i++)
                    {
                        c.Save(); c.Translate(64, 64); c.RotateDegrees(i * 60);
                        c.DrawLine(0, 0, 0, -52, w); c.DrawLine(0, -30, -14, -44, w); c.DrawLine(0, -30, 14, -44, w);
                        c.Restore();
                    }
                break;
            default: // Confetti: four little pieces in the game's colours
                // Each tuple holds a centre, a packed colour and a tilt in degrees. The colours
                // repeat Pink, Blue, Yellow and Green from ButtonColors as literals, so a change
                // there does not carry over.
                foreach (var (x, y, col, a) in new[] { (34f, 34f, 0xFFFF5FA2u, 20f), (90f, 40f, 0xFF3FA7FFu, -35f), (40f, 92f, 0xFFFFC53Fu, 60f), (92f, 90f, 0xFF3FD27Au, -10f) })
                {
                    c.Save(); c.Translate(x, y); c.RotateDegrees(a);
                    using var p = Paint.Fill(Looks.Col(col));
                    c.DrawRoundRect(new SKRect(-16, -8, 16, 8), 4, 4, p);
                    c.Restore();
                }
                break;
        }
    });

    /// <summary>
    /// Lists the names Fx accepts. All but Confetti have their own case; Confetti relies on the
    /// default branch. A name added here without a case, or a misspelt one, would therefore produce
    /// the confetti picture and no error.
    /// </summary>
    public static readonly string[] FxKinds = { "Glow", "Sparkle", "Heart", "Star", "Smoke", "Drop", "Ring", "Snow", "Confetti" };
}
