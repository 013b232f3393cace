/*
 * Collects one run's files, catalogue entries and preview pictures in memory, under relative paths
 * with forward slashes. Generators fill it through the Add methods and Register; FinishCatalogue
 * then turns the entries into catalog.json, and ResolvePictures puts the finished bytes in place
 * of pictures still being encoded. Only after both steps is it ready for WriteTo or Compare.
 * Compare works byte by byte, so ordering, rounding and line ends are fixed to make equal runs
 * give equal files.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Pelmora.Content;

/// <summary>One catalogue entry as it is written to catalog.json.</summary>
internal sealed record CatalogEntry(string Key, string Type, string File, string[] Labels, SpriteInfo? Sprite);

internal sealed record SpriteInfo(float PivotX, float PivotY, int[] Border, int Ppu);

/// <summary>
/// Holds every generated file in memory so a run can be written out or compared against the
/// committed assets without touching them.
/// </summary>
internal sealed class ContentOutput
{
    /// <summary>
    /// Ordinal sorting gives the same path order on every machine, so Compare reports the same
    /// first difference everywhere.
    /// </summary>
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    /// <summary>
    /// A path listed here but absent from _files belongs to an outside program that was not run
    /// this time; WriteTo and Compare both depend on that distinction.
    /// </summary>
    private readonly HashSet<string> _external = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CatalogEntry> _entries = new(StringComparer.Ordinal);

    public ContentOutput(bool runExternalTools) => RunExternalTools = runExternalTools;

    /// <summary>False in --check mode: files from outside programs are then only checked for presence.</summary>
    public bool RunExternalTools { get; }

    /// <summary>
    /// An external file with data sits in both collections and must count once. Ten files in memory
    /// plus two externals, one of them among the ten, make 11.
    /// </summary>
    public int Count => _files.Count + _external.Count(e => !_files.ContainsKey(e));

    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public IReadOnlyDictionary<string, CatalogEntry> Entries => _entries;

    /// <summary>Pictures kept for the contact sheet, in the order they were made.</summary>
    public List<(string Key, byte[] Png)> Pictures { get; } = new();

    public void AddFile(string path, byte[] data)
    {
        if (_files.ContainsKey(path)) throw new InvalidOperationException($"file written twice: {path}");
        _files[path] = data;
    }

    /// <summary>A file made by an outside program; in check mode it may be absent from memory.</summary>
    public void AddExternal(string path, byte[]? data)
    {
        // Recorded even without data, so that WriteTo keeps the existing file and Compare still
        // demands its presence.
        _external.Add(path);
        if (data != null) AddFile(path, data);
    }

    public void Register(string key, string type, string file, string[] labels, SpriteInfo? sprite = null)
    {
        if (_entries.ContainsKey(key)) throw new InvalidOperationException($"catalogue key used twice: {key}");
        _entries[key] = new CatalogEntry(key, type, file, labels, sprite);
    }

    public void AddPicture(string key, string file, byte[] png, string type = "sprite", string[]? labels = null, SpriteInfo? sprite = null)
    {
        // Adding the file first means a duplicate path throws before an entry or a preview is
        // recorded.
        AddFile(file, png);
        // A sprite without details gets a centred pivot, no border and 100 ppu. Other types stay
        // null, which leaves the "sprite" object out of the catalogue.
        Register(key, type, file, labels ?? Array.Empty<string>(), sprite ?? (type == "sprite" ? new SpriteInfo(0.5f, 0.5f, new[] { 0, 0, 0, 0 }, 100) : null));
        Pictures.Add((key, png));
    }

    public void AddJson(string key, string file, JToken record, params string[] labels)
    {
        AddFile(file, Json.Bytes(record));
        Register(key, "json", file, labels);
    }

    /// <summary>Swaps every picture still being encoded on a worker for its bytes.</summary>
    public void ResolvePictures()
    {
        // The keys are copied first because assigning to the dictionary while enumerating it would
        // throw.
        foreach (var path in _files.Keys.ToList()) _files[path] = Paint.Resolve(_files[path]);
        // Pictures holds its own references to the arrays, so swapping them in _files alone would
        // leave the contact sheet with unfinished ones.
        for (var i = 0; i < Pictures.Count; i++) Pictures[i] = (Pictures[i].Key, Paint.Resolve(Pictures[i].Png));
    }

    public void FinishCatalogue()
    {
        var entries = new JArray();
        // Dictionary order is not guaranteed, so sorting by key keeps catalog.json stable between
        // runs.
        foreach (var e in _entries.Values.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            var o = new JObject
            {
                ["key"] = e.Key,
                ["type"] = e.Type,
                ["file"] = e.File,
                ["labels"] = new JArray(e.Labels),
            };
            if (e.Sprite != null)
                o["sprite"] = new JObject
                {
                    ["pivot"] = new JArray(e.Sprite.PivotX, e.Sprite.PivotY),
                    ["border"] = new JArray(e.Sprite.Border),
                    ["ppu"] = e.Sprite.Ppu,
                };
            entries.Add(o);
        }
        // Added as a bare file, so the catalogue does not list itself. A second call would throw
        // in AddFile.
        AddFile("catalog.json", Json.Bytes(new JObject { ["version"] = 1, ["entries"] = entries }));
    }

    public void WriteTo(string dir, bool cleanFirst = false)
    {
        if (cleanFirst && Directory.Exists(dir))
        {
            foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
            {
                // Stored paths use '/', so Windows separators are converted before the lookups;
                // otherwise the external file below would not be recognised and would be deleted.
                var rel = Path.GetRelativePath(dir, f).Replace('\\', '/');
                // keep files of outside programs that this run did not remake
                if (_external.Contains(rel) && !_files.ContainsKey(rel)) continue;
                File.Delete(f);
            }
        }
        foreach (var (path, data) in _files)
        {
            var full = Path.Combine(dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, data);
        }
    }

    /// <summary>Null when the committed folder matches this run, else the first differing file.</summary>
    public string? Compare(string committedDir)
    {
        foreach (var (path, data) in _files)
        {
            // External files are not compared by content; the next loop checks that they exist.
            if (_external.Contains(path)) continue;
            var full = Path.Combine(committedDir, path);
            if (!File.Exists(full)) return $"{path} (missing)";
            if (!File.ReadAllBytes(full).AsSpan().SequenceEqual(data)) return $"{path} (content)";
        }
        foreach (var path in _external.OrderBy(p => p, StringComparer.Ordinal))
            if (!File.Exists(Path.Combine(committedDir, path))) return $"{path} (missing)";
        // The loops above find missing or changed files; this one looks the other way and finds
        // leftovers that the run no longer makes.
        if (Directory.Exists(committedDir))
        {
            foreach (var f in Directory.GetFiles(committedDir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(committedDir, f).Replace('\\', '/');
                if (!_files.ContainsKey(rel) && !_external.Contains(rel)) return $"{rel} (not made by the tool)";
            }
        }
        return null;
    }
}

internal static class Json
{
    public static byte[] Bytes(JToken token)
    {
        // Fixed LF line ends, one closing newline and no byte order mark give the same bytes on
        // Windows and Linux.
        var text = token.ToString(Formatting.Indented).Replace("\r\n", "\n") + "\n";
        return new System.Text.UTF8Encoding(false).GetBytes(text);
    }

    public static JObject Color(float r, float g, float b, float a = 1f) =>
        new() { ["r"] = Round(r), ["g"] = Round(g), ["b"] = Round(b), ["a"] = Round(a) };

    /// <summary>
    /// Unpacks 0xAARRGGBB by shifting each byte down and scaling it to 0-1: 0x80FF0000 gives r 1, g
    /// 0, b 0 and a 128/255, rounded to 0.502.
    /// </summary>
    public static JObject Color(uint argb) =>
        Color(((argb >> 16) & 0xFF) / 255f, ((argb >> 8) & 0xFF) / 255f, (argb & 0xFF) / 255f, ((argb >> 24) & 0xFF) / 255f);

    /// <summary>
    /// Four decimals hide float noise: 0.1f widens to about 0.1000000015 and is written as 0.1.
    /// </summary>
    public static double Round(float v) => Math.Round(v, 4);

    public static JArray Vec(params double[] v) => new(v.Select(x => (object)Math.Round(x, 4)).ToArray());
}
