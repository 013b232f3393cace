using System.Numerics;
using System.Runtime.InteropServices;
using Newtonsoft.Json;
using Pelmora.Engine.Animation;
using Pelmora.Engine.Audio;
using Pelmora.Engine.Rendering;
using StbImageSharp;

namespace Pelmora.Engine.Assets;

/// <summary>
/// The asset catalogue: loads by key (or <see cref="AssetReference"/>) asynchronously, lists keys by label through
/// the first locator, counts references and gives memory back on the last <see cref="Release"/>.
/// File reading and decoding run on a worker; continuations resume on the main thread. A failed load logs one
/// error naming the key and file, and its task faults with <see cref="AssetLoadException"/>.
/// </summary>
public static class Assets
{
    private static readonly List<IResourceLocator> Locators = new();
    private static readonly Dictionary<(string Key, Type Type), Handle> Handles = new();
    private static readonly Dictionary<object, Handle> ByAsset = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<string, GameObject> Templates = new(StringComparer.Ordinal);
    private static readonly HashSet<GameObject> Instances = new(ReferenceEqualityComparer.Instance);
    private static Dictionary<string, CatalogEntry> _entries = new(StringComparer.Ordinal);
    private static Task<bool>? _initialization;

    /// <summary>Settings every record is read with: asset references as key strings, colours in any usual form.</summary>
    public static readonly JsonSerializerSettings JsonSettings = new()
    {
        Converters = { new ColorJsonConverter() },
        MissingMemberHandling = MissingMemberHandling.Ignore,
        // A field written as null keeps its initial value (an empty list stays a list).
        NullValueHandling = NullValueHandling.Ignore,
    };

    /// <summary>The material property a model's "maskTexture" is carried under.</summary>
    public const string MixTexName = "_MixTex";

    public static bool IsInitialized { get; private set; }

    public static IReadOnlyList<IResourceLocator> ResourceLocators => Locators;

    public static string AssetsRoot => Path.Combine(Application.ContentRoot, "assets");

    public static string CatalogPath => Path.Combine(AssetsRoot, "catalog.json");

    /// <summary>Reads the catalogue once; later calls return the same task. False (one error logged) when unreadable.</summary>
    public static Task<bool> InitializeAsync() => _initialization ??= InitializeCore();

    public static bool TryGetEntry(string key, out CatalogEntry entry) => _entries.TryGetValue(key, out entry!);

    public static IEnumerable<CatalogEntry> Entries => _entries.Values;

    /// <summary>Adds a locator after the catalogue's own; label listings still consult only the first.</summary>
    public static void AddResourceLocator(IResourceLocator locator) => Locators.Add(locator);

    public static Task<T> LoadAssetAsync<T>(AssetReference reference) where T : class => reference.LoadAssetAsync<T>();

    public static async Task<T> LoadAssetAsync<T>(string key) where T : class
    {
        await InitializeAsync();
        var id = (key ?? "", typeof(T));
        if (Handles.TryGetValue(id, out var stale) && stale.Asset is GameObject { IsDestroyed: true })
        {
            // The world was torn down under a held template (a test resetting the engine); build it anew.
            ByAsset.Remove(stale.Asset);
            Handles.Remove(id);
        }

        if (!Handles.TryGetValue(id, out var handle))
        {
            handle = new Handle(id.Item1, typeof(T));
            Handles[id] = handle;
            handle.Load = LoadCore<T>(id.Item1);
        }

        handle.RefCount++;
        object asset;
        try
        {
            asset = await handle.Load!;
        }
        catch
        {
            handle.RefCount--;
            if (Handles.TryGetValue(id, out var h) && ReferenceEquals(h, handle)) Handles.Remove(id);
            throw;
        }

        handle.Asset = asset;
        ByAsset[asset] = handle;
        return (T)asset;
    }

    /// <summary>Keys carrying <paramref name="label"/> that hold <paramref name="type"/>, as the first locator answers.</summary>
    public static Task<ResourceLocationsResult> LoadResourceLocationsAsync(string label, Type? type = null)
    {
        if (Locators.Count == 0) return Task.FromResult(new ResourceLocationsResult(false, null));
        var ok = Locators[0].Locate(label, type, out var keys);
        return Task.FromResult(new ResourceLocationsResult(ok, keys?.ToList() ?? new List<string>()));
    }

    /// <summary>
    /// Gives back a loaded asset (or destroys an object made by <see cref="InstantiateAsync"/>). The last release
    /// of a picture disposes its texture; templates stay with the catalogue.
    /// </summary>
    public static void Release(object? asset)
    {
        if (asset is null) return;
        if (asset is GameObject go && Instances.Remove(go))
        {
            GameObject.Destroy(go);
            return;
        }

        if (!ByAsset.TryGetValue(asset, out var handle))
        {
            Log.Warning($"Release: {asset} was not loaded through the asset catalogue (or is already released)");
            return;
        }

        handle.RefCount--;
        if (handle.RefCount > 0) return;
        ByAsset.Remove(asset);
        if (Handles.TryGetValue((handle.Key, handle.Type), out var h) && ReferenceEquals(h, handle)) Handles.Remove((handle.Key, handle.Type));
        Free(asset);
    }

    /// <summary>Builds a live copy of a template ("model", "screen" or "prefab") under <paramref name="parent"/>.</summary>
    public static async Task<GameObject> InstantiateAsync(string key, Transform? parent = null)
    {
        await InitializeAsync();
        if (!_entries.TryGetValue(key, out var entry)) throw Fail(key, "catalog.json", "the key is not in the catalogue");
        GameObject instance;
        if (entry.Type is "screen" or "prefab")
        {
            // Builders make live objects whose Awake registers with scene services, so each instance is built
            // fresh rather than copied from a dormant template that would have registered too.
            instance = Build(entry);
            if (parent is not null) instance.Transform.SetParent(parent, false);
        }
        else if (entry.Type == "model")
        {
            var template = await LoadAssetAsync<GameObject>(key);
            try
            {
                instance = GameObject.Instantiate(template, parent);
                instance.Name = template.Name;
                instance.SetActive(true);
            }
            finally
            {
                Release(template);
            }
        }
        else
        {
            throw Fail(key, entry.File ?? "", $"a {entry.Type} entry is not an object template");
        }

        Instances.Add(instance);
        return instance;
    }

    /// <summary>Current reference count of a loaded asset (0 when not loaded).</summary>
    public static int GetReferenceCount(object asset) => ByAsset.TryGetValue(asset, out var h) ? h.RefCount : 0;

    /// <summary>Forgets the catalogue, loaded assets and templates (tests point the content root elsewhere).</summary>
    internal static void Reset()
    {
        foreach (var t in Templates.Values)
            if (GameObject.IsAlive(t)) GameObject.DestroyImmediate(t);
        Templates.Clear();
        Instances.Clear();
        Handles.Clear();
        ByAsset.Clear();
        Locators.Clear();
        _entries = new Dictionary<string, CatalogEntry>(StringComparer.Ordinal);
        _initialization = null;
        IsInitialized = false;
    }

    private static async Task<bool> InitializeCore()
    {
        var path = CatalogPath;
        try
        {
            var catalog = await BackgroundWork.Run(() =>
            {
                var text = File.ReadAllText(path);
                return JsonConvert.DeserializeObject<CatalogFile>(text, JsonSettings) ?? throw new JsonException("the catalogue is empty");
            });
            if (catalog.Entries is null) throw new JsonException("it has no \"entries\" list");
            var entries = new Dictionary<string, CatalogEntry>(StringComparer.Ordinal);
            var inOrder = new List<CatalogEntry>();
            foreach (var e in catalog.Entries)
            {
                if (e is null || string.IsNullOrEmpty(e.Key))
                {
                    Log.Warning("asset catalogue: an entry without a key is skipped");
                    continue;
                }

                // The first entry of a key is the one loaded, so it is also the only one listed under its labels
                // (a level listed twice would otherwise be played twice).
                if (entries.TryAdd(e.Key, e)) inOrder.Add(e);
                else Log.Warning($"asset catalogue: key '{e.Key}' is listed twice; the first entry is used");
            }

            _entries = entries;
            Locators.Insert(0, new CatalogLocator(inOrder));
            IsInitialized = true;
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"asset catalogue could not be read from '{path}': {e.Message}");
            return false;
        }
    }

    private static async Task<object> LoadCore<T>(string key)
    {
        if (!_entries.TryGetValue(key, out var entry)) throw Fail(key, "catalog.json", "the key is not in the catalogue");
        var file = entry.File ?? "";
        if (!CatalogLocator.Holds(entry.Type, typeof(T))) throw Fail(key, file, $"a {entry.Type} entry cannot be loaded as {typeof(T).Name}");

        if (entry.Type is "screen" or "prefab") return BuildTemplate(entry);
        if (entry.Type == "model" && Templates.TryGetValue(key, out var kept) && GameObject.IsAlive(kept)) return kept;

        string fullPath;
        try
        {
            fullPath = ResolveUnderAssets(file);
        }
        catch (Exception e)
        {
            throw Fail(key, file, e.Message);
        }

        object loaded;
        try
        {
            loaded = await BackgroundWork.Run(() => ReadOnWorker<T>(key, entry, fullPath));
        }
        catch (Exception e)
        {
            throw Fail(key, file, Describe(e), e);
        }

        if (loaded is PendingModel model) return await BuildModel(key, entry, model);
        if (loaded is PendingController controller) return await BuildController(key, entry, controller);
        return loaded;
    }

    private static object ReadOnWorker<T>(string key, CatalogEntry entry, string fullPath)
    {
        switch (entry.Type)
        {
            case "texture":
            case "sprite":
            {
                var texture = DecodePng(File.ReadAllBytes(fullPath), key);
                if (typeof(T) == typeof(Texture2D)) return texture;
                return MakeSprite(texture, entry.Type == "sprite" ? entry.Sprite : null, key);
            }
            case "audio":
            {
                var bytes = File.ReadAllBytes(fullPath);
                var ext = Path.GetExtension(fullPath);
                var (length, rate, channels) = AudioHeader.Read(bytes, ext);
                return new AudioClip(key, bytes, ext.ToLowerInvariant(), length, rate, channels);
            }
            case "json":
            {
                var text = File.ReadAllText(fullPath);
                if (typeof(T) == typeof(TextAsset)) return new TextAsset(key, text);
                if (typeof(T) == typeof(string)) return text;
                return JsonConvert.DeserializeObject<T>(text, JsonSettings) ?? throw new JsonException("the record is empty (null)");
            }
            case "model":
            {
                var model = JsonConvert.DeserializeObject<ModelFile>(File.ReadAllText(fullPath), JsonSettings)
                            ?? throw new JsonException("the model is empty (null)");
                var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);
                foreach (var node in model.Nodes)
                {
                    if (string.IsNullOrEmpty(node.Mesh) || meshes.ContainsKey(node.Mesh)) continue;
                    string text;
                    try { text = File.ReadAllText(ResolveUnderAssets(node.Mesh)); }
                    catch (Exception e) { throw new IOException($"mesh '{node.Mesh}': {e.Message}", e); }
                    try { meshes[node.Mesh] = ObjReader.Read(text, Path.GetFileNameWithoutExtension(node.Mesh)); }
                    catch (FormatException e) { throw new FormatException($"mesh '{node.Mesh}': {e.Message}", e); }
                }

                return new PendingModel(model, meshes);
            }
            case "animation":
                return AnimationJson.ReadClip(File.ReadAllText(fullPath), key);
            case "animator":
                return new PendingController(AnimationJson.ReadControllerFile(File.ReadAllText(fullPath)));
            default:
                throw new NotSupportedException($"unknown entry type '{entry.Type}'");
        }
    }

    private static async Task<object> BuildModel(string key, CatalogEntry entry, PendingModel pending)
    {
        var model = pending.Model;
        if (model.Nodes.Count == 0) throw Fail(key, entry.File ?? "", "the model has no nodes");
        for (var i = 0; i < model.Nodes.Count; i++)
        {
            var p = model.Nodes[i].Parent;
            if (i == 0 ? p != -1 : p < 0 || p >= i) throw Fail(key, entry.File ?? "", $"node {i} ('{model.Nodes[i].Name}') has parent {p}; parents must come first and only node 0 is the root");
        }

        // Textures first, so no half-built tree is left behind if we are interrupted.
        var textures = new Dictionary<string, Texture2D?>(StringComparer.Ordinal);
        foreach (var texKey in model.Nodes.SelectMany(n => new[] { n.Material?.Texture, n.Material?.MaskTexture }))
        {
            if (string.IsNullOrEmpty(texKey) || textures.ContainsKey(texKey)) continue;
            try { textures[texKey] = await LoadAssetAsync<Texture2D>(texKey); }
            catch (AssetLoadException)
            {
                // Its own error line is out already; the part draws untextured rather than losing the whole model.
                textures[texKey] = null;
            }
        }

        if (Templates.TryGetValue(key, out var raced) && GameObject.IsAlive(raced))
        {
            foreach (var t in textures.Values) Release(t);
            return raced;
        }

        var built = new GameObject[model.Nodes.Count];
        for (var i = 0; i < model.Nodes.Count; i++)
        {
            var node = model.Nodes[i];
            var go = new GameObject(string.IsNullOrEmpty(node.Name) ? $"Node{i}" : node.Name);
            if (i == 0)
            {
                go.SetActive(false);
                GameObject.DontDestroyOnLoad(go);
            }
            else
            {
                go.Transform.SetParent(built[node.Parent].Transform, false);
            }

            go.Transform.LocalPosition = Vec(node.Position, Vector3.Zero);
            go.Transform.LocalRotation = Euler.ToQuaternion(Vec(node.Rotation, Vector3.Zero));
            go.Transform.LocalScale = Vec(node.Scale, Vector3.One);
            if (!string.IsNullOrEmpty(node.Mesh))
            {
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.Mesh = pending.Meshes[node.Mesh];
                var m = node.Material;
                renderer.Material = new Material
                {
                    Name = node.Name,
                    Color = m?.Color is { } c && Color.TryParseHtml(c, out var col) ? col : Color.White,
                    MainTexture = m?.Texture is { Length: > 0 } tk ? textures[tk] : null,
                    Lit = m?.Lit ?? true,
                    Transparent = m?.Transparent ?? false,
                };
                if (m?.MaskTexture is { Length: > 0 } mk) renderer.Material.SetTexture(MixTexName, textures[mk]);
            }

            built[i] = go;
        }

        Templates[key] = built[0];
        return built[0];
    }

    private static async Task<object> BuildController(string key, CatalogEntry entry, PendingController pending)
    {
        var clips = new Dictionary<string, AnimationClip?>(StringComparer.Ordinal);
        foreach (var clipKey in pending.File.ClipKeys)
        {
            try { clips[clipKey] = await LoadAssetAsync<AnimationClip>(clipKey); }
            catch (AssetLoadException)
            {
                // Its own error line is out already; the state stays, empty, rather than losing the controller.
                clips[clipKey] = null;
            }
        }

        var owned = clips.Values.OfType<AnimationClip>().ToList();
        try
        {
            var controller = AnimationJson.BuildController(pending.File, key, k => clips.GetValueOrDefault(k));
            controller.OwnedClips.AddRange(owned);
            return controller;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            foreach (var c in owned) Release(c);
            throw Fail(key, entry.File ?? "", e.Message, e);
        }
    }

    private static GameObject BuildTemplate(CatalogEntry entry)
    {
        if (Templates.TryGetValue(entry.Key, out var kept) && GameObject.IsAlive(kept)) return kept;
        var go = Build(entry);
        go.SetActive(false);
        if (go.Transform.Parent is not null) go.Transform.SetParent(null, false);
        GameObject.DontDestroyOnLoad(go);
        Templates[entry.Key] = go;
        return go;
    }

    private static GameObject Build(CatalogEntry entry)
    {
        if (!TemplateRegistry.TryGet(entry.Key, out var build)) throw Fail(entry.Key, entry.File ?? "", "no template builder is registered for this key");
        try
        {
            return build() ?? throw new InvalidOperationException("the builder returned nothing");
        }
        catch (Exception e)
        {
            throw Fail(entry.Key, entry.File ?? "", "the template builder failed: " + e.Message, e);
        }
    }

    private static Texture2D DecodePng(byte[] bytes, string name)
    {
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        var pixels = new Color32[image.Width * image.Height];
        MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan(0, pixels.Length * 4)).CopyTo(pixels);
        return new Texture2D(image.Width, image.Height, pixels, name);
    }

    private static Sprite MakeSprite(Texture2D texture, SpriteSettings? settings, string key)
    {
        var pivot = settings?.Pivot is { Length: 2 } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
        var border = settings?.Border is { Length: 4 } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
        var ppu = settings is { Ppu: > 0 } ? settings.Ppu : 100f;
        return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, ppu, border, key);
    }

    private static void Free(object asset)
    {
        switch (asset)
        {
            case Texture2D t:
                t.Dispose();
                break;
            case Sprite s:
                s.Texture.Dispose();
                break;
            case AudioClip a:
                a.Release();
                break;
            case AnimatorController c:
                foreach (var clip in c.OwnedClips) Release(clip);
                c.OwnedClips.Clear();
                break;
        }
    }

    /// <summary>Catalogue paths are relative to assets/ and may not climb out of it.</summary>
    private static string ResolveUnderAssets(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative)) throw new IOException("the entry names no file");
        var root = Path.GetFullPath(AssetsRoot);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) throw new IOException("the path leaves the assets folder");
        return full;
    }

    private static AssetLoadException Fail(string key, string file, string reason, Exception? inner = null)
    {
        var failure = new AssetLoadException(key, file, reason, inner);
        Log.Error(failure.Message);
        return failure;
    }

    private static string Describe(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "file not found",
        JsonException j => "malformed JSON: " + j.Message,
        _ => e.Message,
    };

    private static Vector3 Vec(float[]? v, Vector3 fallback) => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : fallback;

    private sealed class Handle
    {
        public Handle(string key, Type type)
        {
            Key = key;
            Type = type;
        }

        public string Key { get; }

        public Type Type { get; }

        public Task<object>? Load { get; set; }

        public object? Asset { get; set; }

        public int RefCount { get; set; }
    }

    private sealed record PendingModel(ModelFile Model, Dictionary<string, Mesh> Meshes);

    private sealed record PendingController(AnimationJson.ControllerFile File);
}
