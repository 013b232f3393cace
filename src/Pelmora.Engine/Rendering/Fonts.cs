namespace Pelmora.Engine.Rendering;

/// <summary>
/// The game's two type faces, loaded once through the running backend's graphics with every glyph the
/// game shows. Without a TrueType font on the machine the backend's built-in font stands in (one warning).
/// </summary>
public static class Fonts
{
    /// <summary>Glyphs are rasterised this large and scaled down (with mipmaps) to any size the UI uses.</summary>
    public const int BaseSize = 96;

    private static readonly NullGraphics Detached = new();
    private static IGraphics? _loadedFor;
    private static FontFace? _regular;
    private static FontFace? _bold;
    private static bool _warned;
    private static int[]? _codepoints;

    internal static bool IsLoaded => _loadedFor is not null;

    public static FontFace Regular => Get(bold: false);

    public static FontFace Bold => Get(bold: true);

    /// <summary>Symbols the screens use beyond Latin-1: dots, arrows, hearts, stars, ticks, quotes.</summary>
    public const string Symbols = "·×÷•…–—‘’“”„‹›«»€™←↑→↓↔▶◀▲▼►◄●○◆◇■□★☆♥♡♦♣♠✓✔✕✖✗✘⚡☀☁☂❄♪♫∞≈≠≤≥±√°";

    /// <summary>ASCII, Latin-1, Latin Extended-A and <see cref="Symbols"/>, sorted and unique.</summary>
    public static IReadOnlyList<int> Codepoints => _codepoints ??= BuildCodepoints();

    private static FontFace Get(bool bold)
    {
        var graphics = GameLoop.Current?.Platform.Graphics ?? Detached;
        if (!ReferenceEquals(graphics, _loadedFor))
        {
            _loadedFor = graphics;
            _regular = null;
            _bold = null;
        }

        if (bold) return _bold ??= Load(graphics, bold: true);
        return _regular ??= Load(graphics, bold: false);
    }

    private static FontFace Load(IGraphics graphics, bool bold)
    {
        var path = FontLocator.Find(bold);
        FontFace? face = null;
        if (path is not null)
        {
            try { face = graphics.LoadFont(path, BaseSize, (IReadOnlyCollection<int>)Codepoints); }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
            {
                Log.Warning($"font {path} could not be loaded: {e.Message}");
            }
        }

        if (face is not null) return face;
        if (!_warned)
        {
            _warned = true;
            Log.Warning(path is null
                ? $"no TrueType font found (set {FontLocator.FontVariable} to a .ttf file); text uses the built-in font"
                : $"font {path} could not be loaded; text uses the built-in font");
        }

        return graphics.DefaultFont;
    }

    private static int[] BuildCodepoints()
    {
        var set = new SortedSet<int>();
        for (var c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) set.Add(c);
        for (var c = 0x100; c <= 0x17F; c++) set.Add(c);
        foreach (var rune in Symbols.EnumerateRunes()) set.Add(rune.Value);
        return set.ToArray();
    }

    internal static void Reset()
    {
        _loadedFor = null;
        _regular = null;
        _bold = null;
        _warned = false;
    }
}
