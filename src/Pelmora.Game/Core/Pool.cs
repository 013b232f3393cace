using Pelmora.Engine;

namespace Pelmora.Game.Core;

/// <summary>The reusable objects of one template: given-back objects wait here, inactive.</summary>
public sealed class Pool
{
    private readonly List<GameObject> _list = new();

    /// <summary>Objects waiting for reuse.</summary>
    public int Count => _list.Count;

    /// <summary>
    /// An active object named <paramref name="assetName"/>: a given-back one when there is one, otherwise a copy
    /// of the template at "<paramref name="assetType"/>/<paramref name="assetName"/>". Null when the template is missing.
    /// </summary>
    public GameObject? Spawn(string assetType, string assetName)
    {
        GameObject? obj = null;
        while (_list.Count > 0 && obj is null)
        {
            var candidate = _list[0];
            _list.RemoveAt(0);
            // Pooled objects die with their scene; a dead one must never be handed out again.
            if (GameObject.IsAlive(candidate)) obj = candidate;
        }

        if (obj is null)
        {
            var template = Resources.Load(assetType + "/" + assetName);
            if (template is null) return null;
            obj = GameObject.Instantiate(template);
        }

        obj.SetActive(true);
        obj.Name = assetName;
        return obj;
    }

    public void Recycle(GameObject? obj)
    {
        if (!GameObject.IsAlive(obj)) return;
        obj!.SetActive(false);
        // Giving the same object back twice would hand it out twice.
        if (!_list.Contains(obj)) _list.Add(obj);
    }
}
