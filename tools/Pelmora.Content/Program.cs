/*
 * Runs the content tool from the command line: it parses the options, has Generator.Build fill a
 * ContentOutput, and then writes or compares the result. A first argument of compose hands over to
 * ComposeCommand before any parsing. Otherwise one of three paths follows: a lone contact sheet, a
 * check against the committed assets, or a full rewrite of assets and previews. The exit code is 0
 * for success, 1 for a difference or an unwritable sheet, and 2 for refused options or a
 * repository that was not found.
 */
namespace Pelmora.Content;

/// <summary>
/// Regenerates everything under assets/ (and the preview sheets under docs/content/) from fixed seeds.
/// Options: see <see cref="Usage"/> (or -- compose ..., see <see cref="ComposeCommand"/>).
/// </summary>
internal static class Program
{
    /// <summary>
    /// Printed by --help. The options listed here are matched by hand in Run's switch, so change
    /// both together.
    /// </summary>
    internal const string Usage = """
        Pelmora content tool: draws, models and synthesises everything under assets/ from fixed seeds.

          (no option)             rewrite assets/ and the previews in docs/content/
          --check                 regenerate in a temporary folder and compare with the committed assets/
                                  byte for byte (exit 1 naming the first differing file)
          --contact-sheet FILE    write only the contact sheet (every picture, labelled by key) to FILE
          --root DIR              the repository to work on (default: found from the current folder)
          --help, -h              print this help
          compose ...             the makeup preview of the game's own passes (compose --help)
        """;

    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 0 && args[0] == "compose") return ComposeCommand.Run(args[1..], stdout, stderr);
        var check = false;
        var help = false;
        string? sheet = null;
        string? rootOption = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Advances the loop's own i when it takes a value, so the main loop does not see that
            // value as an option. With "--root x --check", x is consumed here and the next pass
            // reads --check.
            string? Value()
            {
                // An option right after is never taken as the value ("--contact-sheet --check").
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (a)
            {
                case "--check": check = true; break;
                case "--help" or "-h": help = true; break;
                case "--contact-sheet":
                    sheet = Value();
                    if (sheet is null) return Refuse(stderr, "--contact-sheet needs a file name");
                    break;
                case "--root":
                    rootOption = Value();
                    if (rootOption is null) return Refuse(stderr, "--root needs a folder");
                    break;
                default:
                    return Refuse(stderr, $"unknown option {a}");
            }
        }

        // Acted on after the whole line is parsed, so an unknown option is refused even when
        // --help is also given.
        if (help)
        {
            stdout.WriteLine(Usage);
            return 0;
        }

        if (check && sheet is not null) return Refuse(stderr, "--check compares and writes nothing; it cannot be combined with --contact-sheet");

        if (sheet is not null)
        {
            // Only the sheet: the assets and the other previews stay as they are.
            var pictures = new ContentOutput(runExternalTools: false);
            Generator.Build(pictures);
            var sheetPath = Path.GetFullPath(sheet);
            // Just I/O and access failures become a message and exit code 1; other exceptions pass
            // through to the caller.
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(sheetPath)!);
                File.WriteAllBytes(sheetPath, ContactSheet.Build(pictures));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"the contact sheet could not be written to {sheetPath}: {e.Message}");
                return 1;
            }

            stdout.WriteLine($"wrote the contact sheet to {sheetPath}");
            return 0;
        }

        // An explicit --root wins and is not searched for the solution file. Without it the search
        // starts at the current folder, then at the program's own folder, so the tool also works
        // when started from elsewhere.
        var root = rootOption is not null ? Path.GetFullPath(rootOption) : FindRepoRoot(Directory.GetCurrentDirectory()) ?? FindRepoRoot(AppContext.BaseDirectory);
        if (root == null)
        {
            stderr.WriteLine("could not find the repository root (Pelmora.sln); pass --root DIR");
            return 2;
        }

        // A check runs with external tools switched off, as the contact sheet does; a full rewrite
        // has them on.
        var output = new ContentOutput(runExternalTools: !check);
        Generator.Build(output);

        if (check)
        {
            // The process id keeps two checks running at once out of each other's folder.
            var temp = Path.Combine(Path.GetTempPath(), "pelmora-content-check-" + Environment.ProcessId);
            try
            {
                output.WriteTo(temp);
                var diff = output.Compare(Path.Combine(root, "assets"));
                if (diff != null)
                {
                    stderr.WriteLine($"assets differ: {diff}");
                    return 1;
                }
                stdout.WriteLine($"assets agree: {output.Count} files");
                return 0;
            }
            finally
            {
                // Runs on both returns above and on an exception, so the temporary folder does not
                // outlive the check.
                if (Directory.Exists(temp)) Directory.Delete(temp, true);
            }
        }

        var assets = Path.Combine(root, "assets");
        output.WriteTo(assets, cleanFirst: true);
        stdout.WriteLine($"wrote {output.Count} files to {assets}");

        var docs = Path.Combine(root, "docs", "content");
        Directory.CreateDirectory(docs);
        var contactSheet = Path.Combine(docs, "contact-sheet.png");
        // The previews are made from the same output object that was just written, so they show
        // the pictures now in assets.
        File.WriteAllBytes(contactSheet, ContactSheet.Build(output));
        foreach (var (name, png) in Turntable.Build(output))
            File.WriteAllBytes(Path.Combine(docs, name), png);
        stdout.WriteLine($"wrote previews to {docs} (contact sheet {contactSheet})");
        return 0;
    }

    private static int Refuse(TextWriter stderr, string message)
    {
        stderr.WriteLine($"{message} (--help lists the options)");
        return 2;
    }

    private static string? FindRepoRoot(string start)
    {
        // Walks from start up through its parents and returns the nearest folder holding the
        // solution file, or null once the drive's root has been passed. From tools/Pelmora.Content
        // it tries that folder, then tools, then the repository.
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelmora.sln"))) return dir.FullName;
        return null;
    }
}
