namespace Pelmora.Content;

/// <summary>
/// Regenerates everything under assets/ (and the preview sheets under docs/content/) from fixed seeds.
/// Usage: dotnet run --project tools/Pelmora.Content [-- --check] [-- --contact-sheet FILE] [-- --root DIR]
/// (or -- compose ..., see <see cref="ComposeCommand"/>)
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "compose") return ComposeCommand.Run(args[1..], Console.Out, Console.Error);
        var root = FindRepoRoot(Directory.GetCurrentDirectory()) ?? FindRepoRoot(AppContext.BaseDirectory);
        var check = false;
        string? sheet = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check": check = true; break;
                case "--contact-sheet" when i + 1 < args.Length: sheet = args[++i]; break;
                case "--root" when i + 1 < args.Length: root = Path.GetFullPath(args[++i]); break;
                default:
                    Console.Error.WriteLine($"unknown argument: {args[i]}");
                    return 2;
            }
        }
        if (root == null)
        {
            Console.Error.WriteLine("could not find the repository root (Pelmora.sln); pass --root DIR");
            return 2;
        }

        var output = new ContentOutput(runExternalTools: !check);
        Generator.Build(output);

        if (check)
        {
            var temp = Path.Combine(Path.GetTempPath(), "pelmora-content-check-" + Environment.ProcessId);
            try
            {
                output.WriteTo(temp);
                var diff = output.Compare(Path.Combine(root, "assets"));
                if (diff != null)
                {
                    Console.Error.WriteLine($"assets differ: {diff}");
                    return 1;
                }
                Console.WriteLine($"assets agree: {output.Count} files");
                return 0;
            }
            finally
            {
                if (Directory.Exists(temp)) Directory.Delete(temp, true);
            }
        }

        var assets = Path.Combine(root, "assets");
        output.WriteTo(assets, cleanFirst: true);
        Console.WriteLine($"wrote {output.Count} files to {assets}");

        var docs = Path.Combine(root, "docs", "content");
        Directory.CreateDirectory(docs);
        var sheetPath = sheet != null ? Path.GetFullPath(Path.Combine(root, sheet)) : Path.Combine(docs, "contact-sheet.png");
        Directory.CreateDirectory(Path.GetDirectoryName(sheetPath)!);
        File.WriteAllBytes(sheetPath, ContactSheet.Build(output));
        foreach (var (name, png) in Turntable.Build(output))
            File.WriteAllBytes(Path.Combine(docs, name), png);
        Console.WriteLine($"wrote previews to {docs}");
        return 0;
    }

    private static string? FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelmora.sln"))) return dir.FullName;
        return null;
    }
}
