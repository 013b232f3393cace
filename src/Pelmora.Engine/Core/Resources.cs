namespace Pelmora.Engine;

/// <summary>
/// The application's built-in object templates, registered by path ("Folder/Name") with a builder. A template
/// is built on first load, kept inactive and across scene loads, and handed out for copying with
/// <see cref="GameObject.Instantiate{T}"/>; it is rebuilt if something destroyed it. A builder whose components
/// must not wake up as a template should deactivate its object before adding them.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> Loaded = new(StringComparer.Ordinal);

    public static void Register(string path, Func<GameObject> build)
    {
        Builders[path] = build;
        if (Loaded.Remove(path, out var stale) && GameObject.IsAlive(stale)) GameObject.Destroy(stale);
    }

    /// <summary>Drops the builder and the built template of <paramref name="path"/>.</summary>
    public static void Unregister(string path)
    {
        Builders.Remove(path);
        if (Loaded.Remove(path, out var template) && GameObject.IsAlive(template)) GameObject.DestroyImmediate(template);
    }

    public static bool IsRegistered(string path) => Builders.ContainsKey(path);

    /// <summary>Forgets every builder and template (a new world registers its own).</summary>
    internal static void Reset()
    {
        foreach (var template in Loaded.Values)
            if (GameObject.IsAlive(template)) GameObject.DestroyImmediate(template);
        Loaded.Clear();
        Builders.Clear();
    }

    /// <summary>The template at <paramref name="path"/>, or null (with an error logged) when there is none.</summary>
    public static GameObject? Load(string path)
    {
        if (Loaded.TryGetValue(path, out var cached) && GameObject.IsAlive(cached)) return cached;
        if (!Builders.TryGetValue(path, out var build))
        {
            Log.Error($"no built-in resource at '{path}'");
            return null;
        }

        GameObject? template;
        try
        {
            template = build();
        }
        catch (Exception e)
        {
            Log.Error($"building the resource '{path}' failed: {e.Message}");
            Log.Exception(e);
            return null;
        }

        if (!GameObject.IsAlive(template))
        {
            Log.Error($"the resource builder for '{path}' returned nothing");
            return null;
        }

        // Templates are never part of the game: keep them dormant and out of scene unloads.
        template!.SetActive(false);
        if (template.Transform.Parent is not null) template.Transform.SetParent(null, false);
        GameObject.DontDestroyOnLoad(template);
        Loaded[path] = template;
        return template;
    }

    /// <summary>Forgets every builder and template; tests start clean with it.</summary>
    internal static void Clear()
    {
        foreach (var t in Loaded.Values)
            if (GameObject.IsAlive(t)) GameObject.DestroyImmediate(t);
        Loaded.Clear();
        Builders.Clear();
    }
}
