using Pelmora.Engine;

namespace Pelmora.Game.Core;

/// <summary>Hands out and takes back pooled scene objects by <see cref="AssetPath"/> key.</summary>
public sealed class PoolManager : Singleton<PoolManager>
{
    private readonly Dictionary<AssetPath, Pool> _dic = new();

    public void Init()
    {
    }

    /// <summary>An active object for <paramref name="path"/>, or null (logged) when its template cannot be found.</summary>
    public GameObject? Spawn(AssetPath path)
    {
        var parts = path.ToString().Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
        {
            Log.Error($"pool key {path} does not name a folder and a template");
            return null;
        }

        if (!_dic.TryGetValue(path, out var pool))
        {
            pool = new Pool();
            _dic[path] = pool;
        }

        return pool.Spawn(parts[0], parts[1]);
    }

    /// <summary>Gives <paramref name="obj"/> back; for a key never spawned the object is left as it is.</summary>
    public void Recycle(GameObject? obj, AssetPath path)
    {
        if (_dic.TryGetValue(path, out var pool)) pool.Recycle(obj);
    }

    internal Pool? GetPool(AssetPath path) => _dic.GetValueOrDefault(path);

    /// <summary>Forgets every pool; tests start clean with it.</summary>
    internal void Clear() => _dic.Clear();
}
