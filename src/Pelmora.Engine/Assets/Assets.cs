using System.Numerics;
using System.Runtime.InteropServices;
using Newtonsoft.Json;
using Pelmora.Engine.Assets.Kinds;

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
    public static Task<bool> InitializeAsync()
    {
        GameLoop.ReclaimMainThread();
        return _initialization ??= InitializeCore();
    }

    public static bool TryGetEntry(string key, out CatalogEntry entry) => _entries.TryGetValue(key, out entry!);

    public static IEnumerable<CatalogEntry> Entries => _entries.Values;

    /// <summary>Adds a locator after the catalogue's own; label listings still consult only the first.</summary>
    public static void AddResourceLocator(IResourceLocator locator) => Locators.Add(locator);

    public static Task<T> LoadAssetAsync<T>(AssetReference reference) where T : class => reference.LoadAssetAsync<T>();

    public static async Task<T> LoadAssetAsync<T>(string key) where T : class
    {
        // Every await below resumes on the loop's queue, whatever context the caller's thread had (see the loop).
        GameLoop.ReclaimMainThread();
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
            handle.Load = LoadCore<T>(id.Item1, handle);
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
        handle.Kind?.Free(asset);
    }

    /// <summary>Builds a live copy of a template ("model", "screen" or "prefab") under <paramref name="parent"/>.</summary>
    public static async Task<GameObject> InstantiateAsync(string key, Transform? parent = null)
    {
        GameLoop.ReclaimMainThread();
        await InitializeAsync();
        if (!_entries.TryGetValue(key, out var entry)) throw Fail(key, "catalog.json", "the key is not in the catalogue");
        var kind = AssetKinds.Find(entry.Type);
        if (kind is null) throw Fail(key, entry.File ?? "", $"a {entry.Type} entry is not an object template");
        var instance = await kind.InstantiateAsync(new AssetRequest(key, entry, "", typeof(GameObject)), parent);
        // Copies that died with their scene are not released one by one; held here they would keep the whole
        // dead scene (faces, meshes) reachable, a level's worth of memory per reload.
        Instances.RemoveWhere(static g => g.IsDestroyed);
        Instances.Add(instance);
        return instance;
    }

    /// <summary>Copies made by <see cref="InstantiateAsync"/> that the catalogue still holds.</summary>
    internal static int HeldInstanceCount => Instances.Count;

    /// <summary>The key a loaded asset was loaded under (null when the catalogue does not hold it).</summary>
    internal static string? KeyOf(object asset) => ByAsset.TryGetValue(asset, out var h) ? h.Key : null;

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

    private static async Task<object> LoadCore<T>(string key, Handle handle)
    {
        if (!_entries.TryGetValue(key, out var entry)) throw Fail(key, "catalog.json", "the key is not in the catalogue");
        var file = entry.File ?? "";
        if (!AssetKinds.Holds(entry.Type, typeof(T))) throw Fail(key, file, $"a {entry.Type} entry cannot be loaded as {typeof(T).Name}");
        var kind = AssetKinds.Find(entry.Type) ?? throw Fail(key, file, $"unknown entry type '{entry.Type}'");
        handle.Kind = kind;

        var request = new AssetRequest(key, entry, "", typeof(T));
        if (kind.AlreadyBuilt(request) is { } built) return built;
        if (!kind.ReadsFile) return await kind.FinishAsync(request, request);

        try
        {
            request = request with { FullPath = ResolveUnderAssets(file) };
        }
        catch (Exception e)
        {
            throw Fail(key, file, e.Message);
        }

        object read;
        try
        {
            read = await BackgroundWork.Run(() => kind.Read(request));
        }
        catch (Exception e)
        {
            throw Fail(key, file, Describe(e), e);
        }

        return await kind.FinishAsync(request, read);
    }

    /// <summary>The template an earlier load built and the catalogue keeps for <paramref name="key"/>, while it lives.</summary>
    internal static GameObject? KeptTemplate(string key) => Templates.TryGetValue(key, out var kept) && GameObject.IsAlive(kept) ? kept : null;

    internal static void KeepTemplate(string key, GameObject template) => Templates[key] = template;

    /// <summary>Catalogue paths are relative to assets/ and may not climb out of it.</summary>
    internal static string ResolveUnderAssets(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative)) throw new IOException("the entry names no file");
        var root = Path.GetFullPath(AssetsRoot);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) throw new IOException("the path leaves the assets folder");
        return full;
    }

    internal static AssetLoadException Fail(string key, string file, string reason, Exception? inner = null)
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

        /// <summary>The kind that loaded it, and frees it on the last release.</summary>
        public AssetKind? Kind { get; set; }
    }

}
