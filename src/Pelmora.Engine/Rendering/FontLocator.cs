using System.Diagnostics;

namespace Pelmora.Engine.Rendering;

/// <summary>
/// Finds a TrueType font on this machine: the PELMORA_FONT variable (PELMORA_FONT_BOLD for bold) first,
/// then fontconfig, then the usual font folders of Linux, Windows and macOS. No font ships with the game.
/// </summary>
public static class FontLocator
{
    public const string FontVariable = "PELMORA_FONT";
    public const string BoldFontVariable = "PELMORA_FONT_BOLD";

    private static readonly string[] RegularFamilies = { "DejaVu Sans", "Liberation Sans", "Noto Sans", "Arial", "sans-serif" };

    private static readonly string[] RegularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Geneva.ttf",
    };

    private static readonly string[] BoldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    };

    /// <summary>Reads an environment variable (tests replace it).</summary>
    internal static Func<string, string?> ReadVariable { get; set; } = Environment.GetEnvironmentVariable;

    /// <summary>Runs fontconfig for a pattern and returns the file it names, or null (tests replace it).</summary>
    internal static Func<string, string?> QueryFontconfig { get; set; } = CachedFcMatch;

    // fc-match is a process start (tens of milliseconds); the fonts of the machine do not change while the game runs.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string?> FcMatchCache = new(StringComparer.Ordinal);

    internal static Func<string, bool> FileExists { get; set; } = File.Exists;

    public static string? FindRegular() => Find(bold: false);

    public static string? FindBold() => Find(bold: true);

    /// <summary>The first usable font file, or null when the machine has none we can read.</summary>
    public static string? Find(bool bold)
    {
        foreach (var candidate in Candidates(bold))
            if (IsUsable(candidate)) return candidate;
        return null;
    }

    /// <summary>Where to look, in order; fontconfig is asked lazily, only when the variables gave nothing.</summary>
    internal static IEnumerable<string> Candidates(bool bold)
    {
        if (bold && ReadVariable(BoldFontVariable) is { Length: > 0 } boldVar) yield return boldVar;
        if (ReadVariable(FontVariable) is { Length: > 0 } fontVar) yield return fontVar;
        foreach (var family in RegularFamilies)
        {
            var pattern = bold ? $"{family}:style=Bold" : $"{family}:style=Book";
            if (QueryFontconfig(pattern) is { Length: > 0 } file) yield return file;
        }

        foreach (var path in bold ? BoldPaths : RegularPaths) yield return path;
        if (bold)
        {
            // No bold face anywhere: a regular one still beats the bitmap fallback.
            foreach (var path in RegularPaths) yield return path;
        }
    }

    internal static void Reset()
    {
        ReadVariable = Environment.GetEnvironmentVariable;
        QueryFontconfig = CachedFcMatch;
        FileExists = File.Exists;
    }

    private static bool IsUsable(string path)
    {
        // stb_truetype reads TrueType outlines; collections and bitmap fonts would fall back to '?' boxes.
        var ext = Path.GetExtension(path);
        if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) return false;
        return FileExists(path);
    }

    private static string? CachedFcMatch(string pattern) => FcMatchCache.GetOrAdd(pattern, RunFcMatch);

    private static string? RunFcMatch(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); }
                catch (InvalidOperationException) { }
                return null;
            }

            return p.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
