/*
 * Tests how FontLocator chooses a font file and how Fonts loads it or falls back to the default
 * font. The static lookup hooks of FontLocator are pointed at collections held by the test
 * instance, so a test describes a machine by filling _vars, _fontconfig and _files, while _queries
 * records the patterns fontconfig was asked for. Because the hooks are static, the world is reset
 * before they are installed and again on disposal.
 */
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Tests.Rendering;

public sealed class FontLocatorTests : IDisposable
{
    private readonly Dictionary<string, string> _vars = new();
    private readonly Dictionary<string, string> _fontconfig = new();
    private readonly HashSet<string> _files = new();
    private readonly List<string> _queries = new();

    public FontLocatorTests()
    {
        GameLoop.ResetWorld();
        InstallFakes();
    }

    // A new world puts the real lookups back, so a test that makes one installs the fakes after it.
    private void InstallFakes()
    {
        // The hooks read the collections when called, so entries a test adds after the constructor
        // still count. A name that was not added answers null, like an unset variable.
        FontLocator.ReadVariable = name => _vars.TryGetValue(name, out var v) ? v : null;
        FontLocator.QueryFontconfig = pattern =>
        {
            _queries.Add(pattern);
            return _fontconfig.TryGetValue(pattern, out var f) ? f : null;
        };
        FontLocator.FileExists = _files.Contains;
    }

    /// <summary>
    /// Drops the hooks that capture this instance, so later tests do not see its collections.
    /// </summary>
    public void Dispose() => GameLoop.ResetWorld();

    [Fact]
    public void The_environment_variable_wins_and_fontconfig_is_not_asked()
    {
        _vars[FontLocator.FontVariable] = "/home/me/Custom.ttf";
        _files.Add("/home/me/Custom.ttf");
        _fontconfig["DejaVu Sans:style=Book"] = "/fc/DejaVuSans.ttf";
        _files.Add("/fc/DejaVuSans.ttf");

        Assert.Equal("/home/me/Custom.ttf", FontLocator.FindRegular());
        // The bold variable is unset here, so bold takes the shared one. Both candidate files
        // exist, which leaves precedence alone to decide.
        Assert.Equal("/home/me/Custom.ttf", FontLocator.FindBold());
        Assert.Empty(_queries);
    }

    [Fact]
    public void Bold_has_its_own_variable_before_the_shared_one()
    {
        _vars[FontLocator.FontVariable] = "/f/Regular.ttf";
        _vars[FontLocator.BoldFontVariable] = "/f/Bold.ttf";
        _files.UnionWith(new[] { "/f/Regular.ttf", "/f/Bold.ttf" });
        Assert.Equal("/f/Bold.ttf", FontLocator.FindBold());
        Assert.Equal("/f/Regular.ttf", FontLocator.FindRegular());
    }

    [Theory]
    [InlineData("/nowhere/Missing.ttf")] // the variable names a file that is not there
    [InlineData("/f/Font.pcf")] // a bitmap font raylib cannot rasterise
    [InlineData("")]
    public void An_unusable_variable_falls_through_to_fontconfig(string variable)
    {
        _vars[FontLocator.FontVariable] = variable;
        // The bitmap font is registered as existing, so its case can only be turned down for its
        // format, not for being absent.
        _files.Add("/f/Font.pcf");
        _fontconfig["DejaVu Sans:style=Bold"] = "/fc/DejaVuSans-Bold.ttf";
        _files.Add("/fc/DejaVuSans-Bold.ttf");
        Assert.Equal("/fc/DejaVuSans-Bold.ttf", FontLocator.FindBold());
        Assert.Equal("DejaVu Sans:style=Bold", _queries[0]);
    }

    [Fact]
    public void Without_variable_or_fontconfig_the_usual_folders_are_searched_bold_then_regular()
    {
        const string regular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        // _vars and _fontconfig stay empty, so both earlier sources answer null and only the
        // folder search can find this path.
        _files.Add(regular);
        Assert.Equal(regular, FontLocator.FindRegular());
        // No bold face on the machine: the regular one is better than the bitmap fallback.
        Assert.Equal(regular, FontLocator.FindBold());
        _files.Clear();
        Assert.Null(FontLocator.FindBold());
    }

    [Fact]
    public void Fonts_fall_back_to_the_default_font_with_a_single_warning()
    {
        using var loop = GameLoop.CreateHeadless();
        InstallFakes();
        var warnings = new List<string>();
        void OnLog(string message, string stack, LogType type)
        {
            if (type == LogType.Warning) warnings.Add(message);
        }

        Log.MessageReceived += OnLog;
        try
        {
            var graphics = loop.Platform.Graphics;
            Assert.Same(graphics.DefaultFont, Fonts.Regular);
            Assert.Same(graphics.DefaultFont, Fonts.Bold);
            // Bold is read twice so that the single warning covers repeated reads as well as both
            // faces.
            Assert.Same(graphics.DefaultFont, Fonts.Bold);
            Assert.Single(warnings);
            Assert.Contains(FontLocator.FontVariable, warnings[0]);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
    }

    [Fact]
    public void Fonts_load_once_per_graphics_with_the_glyphs_the_game_shows()
    {
        var path = Path.Combine(Path.GetTempPath(), $"pelmora-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, new byte[] { 0, 1, 0, 0 });
        try
        {
            _vars[FontLocator.FontVariable] = path;
            _files.Add(path);
            using var loop = GameLoop.CreateHeadless();
            var first = Fonts.Bold;
            Assert.Same(first, Fonts.Bold);
            Assert.NotSame(loop.Platform.Graphics.DefaultFont, first);
            Assert.Equal(Fonts.BaseSize, first.BaseSize);
            // Casting a char to a code point works because each of these symbols fits in one
            // UTF-16 unit; one outside that range would be split into two surrogates.
            foreach (var ch in "Aé×♥★✓←→▶…“”·") Assert.Contains((int)ch, Fonts.Codepoints);
            Assert.Equal(Fonts.Codepoints.Distinct().Count(), Fonts.Codepoints.Count);
        }
        finally
        {
            // The loop is declared inside the try block, so it is disposed before the file is
            // deleted, even when an assertion fails.
            File.Delete(path);
        }
    }
}
