/*
 * Draws the large pictures of the game, each returned as the bytes Paint.Png gives back. The
 * public tables hold names and colours, and an index into one of them selects the picture, its
 * colours and, where chance is involved, its random seed. Records reads the same tables to name
 * its keys, so their order matters beyond this class. Within a picture, later calls paint over
 * earlier ones, and random values come from one seeded source, so moving or adding a call changes
 * the result. DrawGirl is shared by the sketches, the special pictures and the heads.
 */
using SkiaSharp;

namespace Pelmora.Content;

/// <summary>Large pictures: backdrops, unlock screens, sketches, theme and special pictures, finishing moves, heads.</summary>
internal static class SceneArt
{
    /// <summary>
    /// Colours are 0xAARRGGBB and are turned into SKColor by Looks.Col. Night chooses stars and a
    /// moon over sun and clouds, and yellow windows over white ones.
    /// </summary>
    public sealed record Surroundings(string Name, uint SkyTop, uint SkyBottom, uint Building, uint Accent, uint NameColor, uint TitleColor, bool Night);

    /// <summary>
    /// The position is the index in the picture keys and is added to the random seeds, so inserting
    /// an entry redraws the ones after it.
    /// </summary>
    public static readonly Surroundings[] All =
    {
        new("Candy Avenue", 0xFFFFB8DA, 0xFFFFF0F6, 0xFFFF8FC0, 0xFFFFE066, 0xFFFF3F8F, 0xFFFFFFFF, false),
        new("Seaside Promenade", 0xFF6FD3FF, 0xFFE6FAFF, 0xFF4FB8D8, 0xFFFFD27A, 0xFF1F7FBF, 0xFFFFFFFF, false),
        new("Blossom Park", 0xFFA8E8A0, 0xFFFFF4FA, 0xFFFFA8C8, 0xFF7AD07A, 0xFF2F9F5F, 0xFFFFF6A8, false),
        new("Starlight Boulevard", 0xFF3A2A7A, 0xFFB07AE8, 0xFF5A3FA8, 0xFFFFE08A, 0xFFFFD24F, 0xFFFFFFFF, true),
    };

    public const int BgW = 720, BgH = 1280;

    public static byte[] Backdrop(int index) => Backdrop(All[index], 900 + index, false);

    /// <summary>
    /// Not part of All, so it takes no place among the unlockable surroundings. Its seed, 999,
    /// stays clear of the 900 + index seeds of the others.
    /// </summary>
    public static byte[] XmasBackdrop() => Backdrop(new Surroundings("Snow Town", 0xFF1F3A7A, 0xFF8AB0E8, 0xFFE84A5A, 0xFFFFE08A, 0xFFFFFFFF, 0xFFFFFFFF, true), 999, true);

    private static byte[] Backdrop(Surroundings s, int seed, bool snow) => Paint.Png(BgW, BgH, c =>
    {
        // One source serves stars or clouds, buildings, snow and sparkles in turn. An extra call
        // early on would shift everything drawn after it.
        var rng = new Random(seed);
        var sky = new SKRect(0, 0, BgW, BgH);
        using (var p = Paint.Vertical(sky, Looks.Col(s.SkyTop), Looks.Col(s.SkyBottom))) c.DrawRect(sky, p);
        if (s.Night)
        {
            for (var i = 0; i < 120; i++)
            {
                using var st = Paint.Fill(new SKColor(255, 255, 255, (byte)(90 + rng.Next(160))));
                // Stars stay in the upper half, above most of the skyline, and are 1 to 3.2 units
                // in radius.
                c.DrawCircle(rng.Next(BgW), rng.Next(BgH / 2), 1 + (float)rng.NextDouble() * 2.2f, st);
            }
            // A soft halo first, then the solid disc on the same centre; the other way round the
            // halo would tint the moon.
            using (var moon = Paint.Radial(new SKPoint(560, 220), 120, new SKColor(255, 250, 220, 255), new SKColor(255, 250, 220, 0))) c.DrawCircle(560, 220, 120, moon);
            using (var m = Paint.Fill(new SKColor(255, 250, 225))) c.DrawCircle(560, 220, 56, m);
        }
        else
        {
            using (var sun = Paint.Radial(new SKPoint(540, 260), 260, new SKColor(255, 255, 230, 230), new SKColor(255, 255, 230, 0))) c.DrawCircle(540, 260, 260, sun);
            for (var i = 0; i < 6; i++) Cloud(c, rng.Next(-60, BgW), 120 + rng.Next(380), 0.6f + (float)rng.NextDouble() * 0.8f);
        }
        // two rows of skyline: far and pale, then near and saturated
        var b = Looks.Col(s.Building);
        // The far row takes 60% of the lower sky colour and stands 100 higher at a smaller scale,
        // which makes it look distant. It is drawn first so that the near row covers its base.
        Skyline(c, rng, 760, Paint.Mix(b, Looks.Col(s.SkyBottom), 0.6f), 0.8f, s.Night);
        Skyline(c, rng, 860, b, 1.1f, s.Night);
        // Drawn after the buildings and starting at 860, the near row's base line, so it hides the
        // 2 units by which that row reaches below it.
        var ground = new SKRect(0, 860, BgW, BgH);
        using (var g = Paint.Vertical(ground, snow ? new SKColor(235, 245, 255) : Paint.Lighter(Looks.Col(s.Accent), 0.3f), snow ? new SKColor(200, 220, 245) : Paint.Darker(Looks.Col(s.Accent), 0.15f))) c.DrawRect(ground, g);
        // Flakes cover the full picture and come after the ground, so they fall in front of both
        // buildings and snow.
        if (snow)
            for (var i = 0; i < 220; i++)
            {
                using var f = Paint.Fill(new SKColor(255, 255, 255, (byte)(150 + rng.Next(100))));
                c.DrawCircle(rng.Next(BgW), rng.Next(BgH), 1.5f + (float)rng.NextDouble() * 4, f);
            }
        Paint.Sparkles(c, rng, new SKRect(0, 0, BgW, 700), 12, new SKColor(255, 255, 255, 180), 14);
    });

    private static void Cloud(SKCanvas c, float x, float y, float s)
    {
        // The three shapes are translucent, so the cloud is denser where they overlap. x and y
        // give the oval's top left corner, and the two puffs rise above it.
        using var p = Paint.Fill(new SKColor(255, 255, 255, 200));
        c.DrawOval(new SKRect(x, y, x + 160 * s, y + 60 * s), p);
        c.DrawCircle(x + 50 * s, y + 10 * s, 36 * s, p);
        c.DrawCircle(x + 100 * s, y + 4 * s, 46 * s, p);
    }

    private static void Skyline(SKCanvas c, Random rng, float baseY, SKColor color, float scale, bool night)
    {
        // Starts left of the picture so that the first building is cut off by the edge and the row
        // seems to continue; the loop runs until x has passed the right edge.
        var x = -20f;
        while (x < BgW)
        {
            // Before scaling, widths run from 60 to 129 and heights from 120 to 339, since Next
            // leaves out its upper limit.
            var w = (60 + rng.Next(70)) * scale;
            var h = (120 + rng.Next(220)) * scale;
            var r = new SKRect(x, baseY - h, x + w, baseY + 2);
            using (var p = Paint.Vertical(r, Paint.Lighter(color, 0.15f), Paint.Darker(color, 0.1f))) c.DrawRoundRect(r, 14 * scale, 14 * scale, p);
            // 0 gives a pointed roof, 1 a dome and 2 leaves the building flat.
            var roof = rng.Next(3);
            using (var rp = Paint.Fill(Paint.Darker(color, 0.15f)))
            {
                if (roof == 0) c.DrawPath(SKPath.ParseSvgPathData($"M {r.Left - 4} {r.Top + 8} L {r.MidX} {r.Top - 40 * scale} L {r.Right + 4} {r.Top + 8} Z"), rp);
                else if (roof == 1) c.DrawOval(new SKRect(r.Left + 6, r.Top - 26 * scale, r.Right - 6, r.Top + 20 * scale), rp);
            }
            using var win = Paint.Fill(night ? new SKColor(255, 230, 140, 220) : new SKColor(255, 255, 255, 150));
            // The limits keep windows clear of the base and the right wall. About one in four is
            // left out, and the random call is made for each position, so the window count affects
            // the buildings that follow.
            for (var wy = r.Top + 24 * scale; wy < r.Bottom - 30; wy += 34 * scale)
                for (var wx = r.Left + 12 * scale; wx < r.Right - 20 * scale; wx += 22 * scale)
                    if (rng.Next(4) != 0) c.DrawRoundRect(new SKRect(wx, wy, wx + 11 * scale, wy + 16 * scale), 4, 4, win);
            x += w + rng.Next(4, 16);
        }
    }

    /// <summary>Second picture of the unlock screen: a bright burst behind the girl sketch.</summary>
    public static byte[] UnlockBurst(int index) => Paint.Png(BgW, BgH, c =>
    {
        var s = All[index];
        var rng = new Random(1200 + index);
        using (var p = Paint.Radial(new SKPoint(BgW / 2f, BgH * 0.42f), BgH * 0.7f, Paint.Lighter(Looks.Col(s.SkyBottom), 0.4f), Looks.Col(s.SkyTop))) c.DrawRect(0, 0, BgW, BgH, p);
        // 24 rays 15 degrees apart make a full circle, alternating between stronger and fainter.
        // Each is 1000 long, while the farthest corner is about 825 from the centre, so the rays
        // reach past the picture's edges.
        for (var i = 0; i < 24; i++)
        {
            // Save and Restore undo the move and turn for each ray; without them the rotations
            // would add up.
            c.Save(); c.Translate(BgW / 2f, BgH * 0.42f); c.RotateDegrees(i * 15);
            using var ray = Paint.Fill(new SKColor(255, 255, 255, (byte)(i % 2 == 0 ? 60 : 25)));
            c.DrawPath(SKPath.ParseSvgPathData("M 0 0 L -60 -1000 L 60 -1000 Z"), ray);
            c.Restore();
        }
        Paint.Sparkles(c, rng, new SKRect(0, 0, BgW, BgH), 30, new SKColor(255, 255, 255, 220), 20);
    });

    public static byte[] GirlSketch(int index) => Paint.Png(512, 768, c =>
    {
        var s = All[index];
        var accent = Looks.Col(s.NameColor);
        // One look number per entry of All; adding surroundings needs a further number here.
        var look = Looks.Get(new[] { 4, 10, 15, 18 }[index]);
        DrawGirl(c, 256, 172, 2.0f, Looks.Col(look.Hair), look.HairStyle, accent, true);
    });

    /// <summary>A friendly standing girl, used for sketches; bust = only head and shoulders.</summary>
    public static void DrawGirl(SKCanvas c, float cx, float headY, float s, SKColor hair, int style, SKColor dress, bool fullBody)
    {
        // From here on the origin is the middle of the head and one unit is s pixels. In
        // GirlSketch, with headY 172 and s 2, the shoes' lower edge at 288 lands at 748 of 768.
        c.Save(); c.Translate(cx, headY); c.Scale(s);
        var skin = new SKColor(255, 226, 210);
        var ink = new SKColor(90, 40, 60);
        // The body goes down first, so the neck, hair and face drawn later lie over it.
        if (fullBody)
        {
            using (var legs = Paint.Fill(skin)) { c.DrawRoundRect(new SKRect(-26, 150, -8, 280), 8, 8, legs); c.DrawRoundRect(new SKRect(8, 150, 26, 280), 8, 8, legs); }
            using (var shoes = Paint.Fill(Paint.Darker(dress, 0.2f))) { c.DrawOval(new SKRect(-34, 270, -4, 288), shoes); c.DrawOval(new SKRect(4, 270, 34, 288), shoes); }
            var dressPath = SKPath.ParseSvgPathData("M -34 70 L 34 70 L 70 190 C 30 204 -30 204 -70 190 Z");
            Paint.GlossyPath(c, dressPath, dress, 0, 3);
            using (var arms = Paint.Stroke(skin, 16)) { c.DrawLine(-36, 82, -62, 150, arms); c.DrawLine(36, 82, 66, 140, arms); }
        }
        // With a full body the neck ends at 76, just over the dress top at 70. For a bust it runs
        // to 100, and the shoulders drawn next cover its lower end.
        using (var neck = Paint.Fill(skin)) c.DrawRect(new SKRect(-10, 40, 10, fullBody ? 76 : 100), neck);
        if (!fullBody)
            Paint.GlossyPath(c, SKPath.ParseSvgPathData("M -70 130 C -60 80 60 80 70 130 L 70 160 L -70 160 Z"), dress, 0, 2);
        // Supplies the face oval as well as the hair, so it has to come before the eyes, blush and
        // mouth.
        UiArt.DrawHairIcon(c, 0, 0, 1.25f, style, hair);
        // face details on top of the hair icon's face oval
        using (var eye = Paint.Fill(ink))
        {
            c.DrawOval(new SKRect(-24, -6, -10, 12), eye);
            c.DrawOval(new SKRect(10, -6, 24, 12), eye);
        }
        using (var hl = Paint.Fill(SKColors.White)) { c.DrawCircle(-19, -1, 3, hl); c.DrawCircle(15, -1, 3, hl); }
        using (var blush = Paint.Fill(new SKColor(255, 130, 150, 120))) { c.DrawOval(new SKRect(-34, 14, -18, 24), blush); c.DrawOval(new SKRect(18, 14, 34, 24), blush); }
        // Angles run clockwise from the right, so 20 to 160 degrees is the lower part of the oval:
        // a smile.
        using (var mouth = Paint.Stroke(new SKColor(220, 70, 100), 3.5f)) c.DrawArc(new SKRect(-9, 18, 9, 30), 20, 140, false, mouth);
        c.Restore();
    }

    public static byte[] SurroundingsIcon(int index) => Paint.Png(128, 128, c =>
    {
        var s = All[index];
        // The clip stays in force for the rest of the picture, so the sky, buildings and ground
        // all take the rounded corners. The path itself can be disposed once it is applied.
        using (var clip = new SKPath()) { clip.AddRoundRect(new SKRect(6, 6, 122, 122), 26, 26); c.ClipPath(clip, SKClipOperation.Intersect, true); }
        using (var p = Paint.Vertical(new SKRect(0, 0, 128, 128), Looks.Col(s.SkyTop), Looks.Col(s.SkyBottom))) c.DrawRect(0, 0, 128, 128, p);
        var rng = new Random(1300 + index);
        var b = Looks.Col(s.Building);
        for (var i = 0; i < 5; i++)
        {
            var h = 30 + rng.Next(50);
            // Evaluates as (i % 2) * 0.2, so the second and fourth buildings are 20% lighter and
            // stand out from their neighbours.
            using var bp = Paint.Fill(Paint.Mix(b, SKColors.White, i % 2 * 0.2f));
            c.DrawRoundRect(new SKRect(8 + i * 23, 110 - h, 30 + i * 23, 122), 6, 6, bp);
        }
        using var g = Paint.Fill(Looks.Col(s.Accent));
        // Painted last, from 108 down, to hide the lower ends of the buildings at 122.
        c.DrawRect(0, 108, 128, 20, g);
    });

    /// <summary>
    /// The index is the themeType used in the level records, 0 to 2; Records also takes Color as
    /// the concept colour.
    /// </summary>
    public static readonly (string Concept, uint Color, uint Bg1, uint Bg2)[] Themes =
    {
        ("Sweet", 0xFFFF4F9A, 0xFFFFD0E6, 0xFFFF8AC0),
        ("Cool", 0xFF2F8FFF, 0xFFD0EEFF, 0xFF7AC0FF),
        ("Glam", 0xFFB04FFF, 0xFFEAD6FF, 0xFFB98AFF),
    };

    public static byte[] ThemeBg(int t) => Paint.Png(720, 360, c =>
    {
        var th = Themes[t];
        var r = new SKRect(10, 10, 710, 350);
        using (var sh = Paint.Blurred(new SKColor(60, 20, 80, 90), 8)) c.DrawRoundRect(new SKRect(r.Left, r.Top + 8, r.Right, r.Bottom + 4), 60, 60, sh);
        using (var p = Paint.Vertical(r, Looks.Col(th.Bg1), Looks.Col(th.Bg2))) c.DrawRoundRect(r, 60, 60, p);
        // A white line set 12 inside the card's edge, with the corner radius cut from 60 to 50 to
        // follow it.
        using (var rim = Paint.Stroke(SKColors.White, 8)) c.DrawRoundRect(new SKRect(22, 22, 698, 338), 50, 50, rim);
        Paint.Sparkles(c, new Random(1400 + t), new SKRect(30, 30, 690, 330), 16, new SKColor(255, 255, 255, 220), 18);
        // Hearts are 112 apart, from x = 80 to 640, and alternate between the top and bottom
        // edges.
        for (var i = 0; i < 6; i++)
            using (var h = Paint.Fill(new SKColor(255, 255, 255, 70))) c.DrawPath(Paint.Heart(80 + i * 112, i % 2 == 0 ? 70 : 290, 40), h);
    });

    /// <summary>
    /// Kept in the same order as Records.SpecialSignatures and the look numbers in SpecialTop.
    /// </summary>
    public static readonly (string Theme, int ThemeType, uint Color)[] Specials =
    {
        ("Princess Ball", 2, 0xFFFF6FB8), ("Beach Party", 1, 0xFF3FBFFF), ("Flower Festival", 0, 0xFF6FD07A), ("Star Gala", 2, 0xFFA66BFF),
    };

    public static byte[] SpecialBottom(int i) => Paint.Png(640, 640, c =>
    {
        var col = Looks.Col(Specials[i].Color);
        // Shadow 8 and no sheen: a glossy band would show through the translucent silhouette drawn
        // on top.
        Paint.GlossyRoundRect(c, new SKRect(10, 10, 630, 620), 70, Paint.Lighter(col, 0.6f), 8, false);
        // the silhouette the bar will fill: a girl in grey
        using var ghost = Paint.Fill(new SKColor(255, 255, 255, 140));
        c.DrawCircle(320, 230, 120, ghost);
        c.DrawPath(SKPath.ParseSvgPathData("M 200 560 C 200 400 440 400 440 560 Z"), ghost);
    });

    public static byte[] SpecialMiddle(int i) => Paint.Png(640, 640, c =>
    {
        var col = Looks.Col(Specials[i].Color);
        using var p = Paint.Vertical(new SKRect(0, 0, 640, 640), Paint.Lighter(col, 0.2f), Paint.Darker(col, 0.15f));
        // The same circle and shoulders as the silhouette in SpecialBottom, on a transparent
        // ground, so the two pictures line up when stacked. Change both shapes together.
        c.DrawCircle(320, 230, 120, p);
        c.DrawPath(SKPath.ParseSvgPathData("M 200 560 C 200 400 440 400 440 560 Z"), p);
    });

    public static byte[] SpecialTop(int i) => Paint.Png(640, 640, c =>
    {
        var sp = Specials[i];
        var col = Looks.Col(sp.Color);
        // Fades to the same colour at alpha 0, so the glow dissolves into the transparent
        // background instead of ending at an edge.
        using (var glow = Paint.Radial(new SKPoint(320, 320), 320, Paint.Lighter(col, 0.5f).WithAlpha(220), col.WithAlpha(0))) c.DrawCircle(320, 320, 320, glow);
        var look = Looks.Get(new[] { 12, 10, 15, 18 }[i]);
        DrawGirl(c, 320, 250, 1.7f, Looks.Col(look.Hair), look.HairStyle, col, false);
        // Only the first and last specials wear one; it is drawn after the girl so that it sits on
        // her hair.
        if (i is 0 or 3)
        {
            // the headline levels get a tiara so the reward reads as special
            var tiara = SKPath.ParseSvgPathData("M 250 150 L 262 104 L 290 132 L 320 84 L 350 132 L 378 104 L 390 150 Z");
            Paint.GlossyPath(c, tiara, new SKColor(255, 205, 70), 3, 4);
            Paint.GlossyCircle(c, new SKPoint(320, 128), 11, i == 0 ? new SKColor(255, 80, 150) : new SKColor(120, 140, 255), 0);
        }
        Paint.Sparkles(c, new Random(1500 + i), new SKRect(40, 40, 600, 600), 14, new SKColor(255, 255, 255, 230), 20);
        // Drawn last so that the title stays readable over the bust and the sparkles.
        Paint.OutlinedText(c, sp.Theme, 320, 600, 62, col, SKColors.White, 12);
    });

    public static readonly (string Name, uint Color)[] FinishMoves =
    {
        ("Hit", 0xFFA8A4B8), ("Blow", 0xFF4FB8FF), ("Spit", 0xFF6FD07A), ("Smash", 0xFFFF8A3F), ("Kiss", 0xFFFF5FA2),
    };

    public static byte[] FinishMove(int type) => Paint.Png(360, 360, c =>
    {
        // The type must be a valid index of FinishMoves; it is read before the switch, so a larger
        // value throws instead of reaching the default case, which is in effect type 4.
        var (name, color) = FinishMoves[type];
        var col = Looks.Col(color);
        Paint.GlossyCircle(c, new SKPoint(180, 170), 150, col, 8);
        using var white = Paint.Fill(SKColors.White);
        switch (type)
        {
            case 0:
                Paint.GlossyPath(c, Paint.Star(180, 160, 90, 40, 8), new SKColor(255, 230, 90), 3, 5);
                break;
            case 1:
                for (var i = 0; i < 3; i++)
                    using (var w = Paint.Stroke(SKColors.White, 14)) c.DrawPath(SKPath.ParseSvgPathData($"M 80 {110 + i * 50} C 150 {80 + i * 50} 200 {140 + i * 50} 280 {110 + i * 50}"), w);
                break;
            case 2:
                // Seven drops zigzag 18 above and below the middle while their radius falls from
                // 14 to 8, which suggests movement to the right.
                for (var i = 0; i < 7; i++)
                    using (var d = Paint.Fill(new SKColor(220, 255, 240))) c.DrawCircle(110 + i * 24, 170 + (i % 2 == 0 ? -18 : 18), 14 - i, d);
                break;
            case 3:
                Paint.GlossyRoundRect(c, new SKRect(150, 60, 210, 200), 14, new SKColor(160, 110, 70), 3);
                Paint.GlossyRoundRect(c, new SKRect(90, 190, 270, 260), 24, new SKColor(230, 230, 240), 3);
                break;
            default:
                Paint.GlossyPath(c, SKPath.ParseSvgPathData("M 100 170 C 120 120 170 130 180 150 C 190 130 240 120 260 170 C 230 190 210 215 180 215 C 150 215 130 190 100 170 Z"), new SKColor(230, 20, 70), 3, 4);
                // Three hearts drift up and to the right, shrinking from 36 to 30 to 24.
                for (var i = 0; i < 3; i++) Paint.GlossyPath(c, Paint.Heart(250 + i * 10, 90 - i * 20, 36 - i * 6), new SKColor(255, 120, 170), 0, 2);
                break;
        }
        // White is passed for both ends of the gradient, which gives flat lettering instead of the
        // usual lighter top.
        Paint.OutlinedText(c, name, 180, 300, 56, SKColors.White, Paint.Darker(col, 0.45f), 10, SKColors.White);
    });

    public static readonly uint[] HeadHair = { 0xFF2B2230, 0xFFE9B96E, 0xFF8B4A2B, 0xFFC9A8F5, 0xFFB5562E, 0xFF5A1E1E, 0xFFFF9CCB, 0xFF3A5FA8 };

    public static byte[] RivalHead(int i) => Paint.Png(160, 160, c =>
    {
        // Eight backgrounds, reused from the start by the remainder, so head 8 has the same one as
        // head 0.
        var bg = new[] { 0xFFFFC0DA, 0xFFC0E8FF, 0xFFD8C8FF, 0xFFFFE0A8, 0xFFC8F0C8, 0xFFFFD0C0, 0xFFE0D0FF, 0xFFB8F0E8 }[i % 8];
        using (var clip = new SKPath()) { clip.AddCircle(80, 80, 74); c.ClipPath(clip, SKClipOperation.Intersect, true); }
        using (var p = Paint.Vertical(new SKRect(0, 0, 160, 160), Looks.Col(bg), Paint.Darker(Looks.Col(bg), 0.1f))) c.DrawRect(0, 0, 160, 160, p);
        // head 8 is the player's own: the runner's default brown hair and pink dress
        if (i == 8) DrawGirl(c, 80, 74, 0.8f, new SKColor(92, 52, 38), 1, new SKColor(255, 111, 174), false);
        else DrawGirl(c, 80, 74, 0.8f, Looks.Col(HeadHair[i % 8]), (i * 3) % 8, Looks.Col(UiArt.BagColors[i % 5]), false);
    });

    public static byte[] LoadingBg() => Paint.Png(BgW, BgH, c =>
    {
        // The middle colour sits at 0.55, slightly below the centre, so the first blend takes a
        // little more room than the second.
        using (var p = Paint.Vertical(new SKRect(0, 0, BgW, BgH), new[] { new SKColor(255, 170, 210), new SKColor(220, 170, 255), new SKColor(170, 200, 255) }, new[] { 0f, 0.55f, 1f }))
            c.DrawRect(0, 0, BgW, BgH, p);
        var rng = new Random(1600);
        // Faint hearts with an alpha of 30 to 89 and a size of 30 to 99. They use the same source
        // as the sparkles below, so changing their number also moves the sparkles.
        for (var i = 0; i < 26; i++)
            using (var h = Paint.Fill(new SKColor(255, 255, 255, (byte)(30 + rng.Next(60))))) c.DrawPath(Paint.Heart(rng.Next(BgW), rng.Next(BgH), 30 + rng.Next(70)), h);
        Paint.Sparkles(c, rng, new SKRect(0, 0, BgW, BgH), 30, new SKColor(255, 255, 255, 220), 16);
    });
}
