using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.UI;

/// <summary>Which font faces labels use and how they are measured outside drawing.</summary>
internal static class UiFonts
{
    private static readonly NullGraphics Fallback = new();

    /// <summary>The backend's graphics when a loop runs, otherwise a measuring stand-in.</summary>
    public static IGraphics Graphics => GameLoop.Current?.Platform.Graphics ?? Fallback;

    /// <summary>The game's regular face when drawing through the running backend; other graphics (previews, tests) get their own built-in font.</summary>
    public static FontFace Regular(IGraphics g) => IsLoopGraphics(g) ? Fonts.Regular : g.DefaultFont;

    public static FontFace Bold(IGraphics g) => IsLoopGraphics(g) ? Fonts.Bold : g.DefaultFont;

    private static bool IsLoopGraphics(IGraphics g) => ReferenceEquals(g, GameLoop.Current?.Platform.Graphics);

    /// <summary>True when the bold face is a real one (otherwise bold is drawn twice, nudged).</summary>
    public static bool HasRealBold(IGraphics g) => !ReferenceEquals(Bold(g), Regular(g));

    /// <summary>Letter spacing in pixels: the built-in bitmap font needs air between glyphs, TrueType faces do not.</summary>
    public static float Spacing(IGraphics g, FontFace font, float pixelSize) =>
        ReferenceEquals(font, g.DefaultFont) ? pixelSize / 10f : 0f;

    public static Vector2 Measure(IGraphics g, FontFace font, string text, float pixelSize) =>
        g.MeasureText(font, text, pixelSize, Spacing(g, font, pixelSize));
}
