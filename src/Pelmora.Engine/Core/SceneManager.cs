namespace Pelmora.Engine;

/// <summary>
/// Scenes registered by name with a builder. Loading destroys every root of the active scene (objects
/// moved to the survivor scene by <see cref="GameObject.DontDestroyOnLoad"/> stay), builds the new scene and
/// raises <see cref="SceneLoaded"/>.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly List<(string Name, TaskCompletionSource<Scene> Done)> Pending = new();
    private static Scene? _building;

    public static Scene ActiveScene { get; private set; } = new("Untitled");

    public static Scene DontDestroyScene { get; private set; } = new("DontDestroyOnLoad");

    public static IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return DontDestroyScene;
        }
    }

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene>? SceneLoaded;

    internal static Scene ActiveSceneForNewObjects => _building ?? ActiveScene;

    public static void RegisterScene(string name, Action<Scene> build) => Builders[name] = build;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Queues a load that happens at the start of the next frame; the task completes once built.</summary>
    public static Task<Scene> LoadSceneAsync(string name)
    {
        var tcs = new TaskCompletionSource<Scene>();
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            tcs.SetException(new InvalidOperationException($"Scene '{name}' is not registered"));
            return tcs.Task;
        }

        Pending.Add((name, tcs));
        return tcs.Task;
    }

    /// <summary>Loads at once (start-up and tests).</summary>
    public static Scene LoadScene(string name)
    {
        if (!Builders.TryGetValue(name, out var build)) throw new InvalidOperationException($"Scene '{name}' is not registered");
        return DoLoad(name, build);
    }

    internal static bool HasPendingLoads => Pending.Count > 0;

    internal static void ProcessPendingLoads()
    {
        if (Pending.Count == 0) return;
        var batch = Pending.ToArray();
        Pending.Clear();
        foreach (var (name, done) in batch)
        {
            try
            {
                done.TrySetResult(DoLoad(name, Builders[name]));
            }
            catch (Exception e)
            {
                Log.Exception(e);
                done.TrySetException(e);
            }
        }
    }

    internal static void Reset()
    {
        Pending.Clear();
        _building = null;
        ActiveScene = new Scene("Untitled");
        DontDestroyScene = new Scene("DontDestroyOnLoad");
        SceneLoaded = null;
        Builders.Clear();
    }

    private static Scene DoLoad(string name, Action<Scene> build)
    {
        var old = ActiveScene;
        foreach (var root in old.GetRootGameObjects()) EngineRuntime.DestroyNow(root);
        EngineRuntime.ProcessDestroyQueue();
        old.IsLoaded = false;

        var scene = new Scene(name);
        ActiveScene = scene;
        _building = scene;
        try
        {
            build(scene);
        }
        finally
        {
            _building = null;
        }

        SceneLoaded?.Invoke(scene);
        return scene;
    }
}
